namespace FruitVolley.Engine;

public sealed partial class World
{
    /// <summary>2D physics for UI pieces, in canvas pixels.</summary>
    public Physics2DWorld Physics2D => Module<Physics2DWorld>();
}
