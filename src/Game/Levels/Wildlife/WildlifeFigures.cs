using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The wildlife figures of the --report line: fruits eaten by foxes and birds that dived. A level with animals
/// carries one, so both figures show from its start (at 0) even when nothing happens. Coming back to a level, or
/// entering another level with animals, keeps the counts of the run so far.
/// </summary>
public class WildlifeFigures : Component
{
    public const string Eaten = "eatenByFoxes", Dives = "birdDives";

    protected override void OnCreated()
    {
        if (World.Report.Get(Eaten) == null) World.Report.Set(Eaten, 0);
        if (World.Report.Get(Dives) == null) World.Report.Set(Dives, 0);
    }

    public static void FruitEaten(World world) => world.Report.Add(Eaten);
    public static void BirdDived(World world) => world.Report.Add(Dives);
}
