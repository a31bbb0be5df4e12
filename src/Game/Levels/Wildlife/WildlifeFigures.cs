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

    protected override void OnCreated() => ReportFigures.ShowAtZero(World, Eaten, Dives);

    public static void FruitEaten(World world) => world.Report.Add(Eaten);
    public static void BirdDived(World world) => world.Report.Add(Dives);
}
