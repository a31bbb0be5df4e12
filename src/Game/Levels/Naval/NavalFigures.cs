using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The naval figures of the --report line.</summary>
public static class NavalFigures
{
    public const string ShipsSent = "shipsSent";
    public const string ShipsSunk = "shipsSunk";
    public const string ShellsFired = "shellsFired";

    /// <summary>Shows every figure from the level's start, at 0 until something happens; a second visit keeps counting.</summary>
    public static void Show(World world) => ReportFigures.ShowAtZero(world, ShipsSent, ShipsSunk, ShellsFired);

    public static void Count(World world, string name) => world.Report.Add(name);
}
