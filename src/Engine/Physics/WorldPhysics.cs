namespace FruitVolley.Engine;

public sealed partial class World
{
    /// <summary>3D rigid-body physics: gravity, queries, and the simulation of bodies and colliders.</summary>
    public PhysicsWorld Physics => Module<PhysicsWorld>();
}
