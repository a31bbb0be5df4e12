namespace FruitVolley.Engine;

public sealed partial class World
{
    /// <summary>3D rigid-body physics: gravity, queries, and the simulation of bodies and colliders.</summary>
    public PhysicsWorld Physics => Module<PhysicsWorld>();

    /// <summary>
    /// Bytes the physics libraries (3D and 2D) allocated inside their own steps so far, our callbacks excluded:
    /// reports of what a frame allocates count the rest as ours.
    /// </summary>
    internal long PhysicsLibraryBytes =>
        (FindModule<PhysicsWorld>()?.EngineAllocatedBytes ?? 0) + (FindModule<Physics2DWorld>()?.EngineAllocatedBytes ?? 0);
}
