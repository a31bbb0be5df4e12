namespace FruitVolley.Engine;

public sealed partial class World
{
    /// <summary>Walkable surfaces and the agents on them, and their debug drawing (F3 in the window).</summary>
    public NavigationWorld Navigation => Module<NavigationWorld>();
}
