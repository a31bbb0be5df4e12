/*
 * Checks the row of pips that shows an enemy ship's hit points: how many are lit, where the row
 * floats and when it is shown. Both tests take a ship from InPosition, take hit points off it with
 * Strike and read the pips after one more frame. The first covers count and layout at the fight
 * position, the second follows the row through a sinking and a return.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.NavalFixtures;

namespace FruitVolley.Game.Tests;

public class HitPointPipsTests
{
    static readonly Vector3 Fight = new(0, 2, 0);
    static readonly Material Full = new("Full"), Lost = new("Lost");

    /// <summary>
    /// The order matters: the pips get their materials and height before the first frame, the check
    /// for a hidden row comes while the ship still waits, and only then is it called in. The caller
    /// gets a ship that already stands at Fight.
    /// </summary>
    static (EnemyShipControl, HitPointPips) InPosition(World world, float hp)
    {
        var ship = EnemyShip(world, "Ship", Fight, hp);
        var pips = ship.Object.AddComponent<HitPointPips>();
        pips.full = Full;
        pips.lost = Lost;
        pips.height = 5;
        world.Frame(Frame);
        Assert.False(pips.Shown, "no pips while the ship waits hidden");
        ship.OnEnterFightPosition();
        Assert.True(RunUntil(world, () => ship.isEnterFightPosition, 5f), "the ship reached its position");
        return (ship, pips);
    }

    [Theory]
    [InlineData(6, 0, 6)]
    [InlineData(6, 1, 5)]
    [InlineData(6, 4, 2)]
    [InlineData(6, 5, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(3, 2, 1)]
    public void Each_hit_darkens_one_pip_and_the_row_floats_over_the_ship(int hp, int hits, int lit)
    {
        using var world = Level(out _, out _);
        var (ship, pips) = InPosition(world, hp);
        // The aim is one above the ship's centre, the top face of its box two units high. Six
        // points and four hits leave hp 2, so two pips are lit and four lost.
        for (int i = 0; i < hits; i++) Strike(world, Fight + Vector3.UnitY);
        world.Frame(Frame);

        Assert.Equal(hp - hits, (int)ship.hp);
        Assert.True(pips.Shown);
        Assert.Equal(hp, pips.Count);
        Assert.Equal(lit, pips.Lit);
        Assert.Equal(lit, pips.Pips.Count(p => p.material == Full && p.Object.ActiveInHierarchy));
        Assert.Equal(hp - lit, pips.Pips.Count(p => p.material == Lost && p.Object.ActiveInHierarchy));
        // Centred over the ship, level, one spacing apart.
        var mid = pips.Pips.Aggregate(Vector3.Zero, (a, p) => a + p.Transform.Position) / pips.Count;
        var over = ship.Transform.Position + new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(mid, over) < 0.01f, $"row centre {mid}, ship top {over}");
        Assert.All(pips.Pips, p => Assert.Equal(over.Y, p.Transform.Position.Y, 3));
        Assert.Equal(pips.spacing, Vector3.Distance(pips.Pips[0].Transform.Position, pips.Pips[1].Transform.Position), 3);
    }

    [Fact]
    public void The_row_hides_as_the_ship_sinks_stays_hidden_while_it_is_away_and_comes_back_full()
    {
        using var world = Level(out _, out _);
        var (ship, pips) = InPosition(world, 3);
        ship.fallDuration = 1f;
        for (int i = 0; i < 3; i++) Strike(world, Fight + Vector3.UnitY);
        Assert.True(ship.IsSinking);
        world.Frame(Frame);
        Assert.False(pips.Shown, "no pips over a sinking ship");
        Assert.True(RunUntil(world, () => !ship.Object.ActiveSelf, 2f), "the ship hid");
        Run(world, 1f);
        Assert.False(pips.Shown, "no pips while the ship is away");

        ship.OnEnterFightPosition();
        world.Frame(Frame);
        Assert.True(pips.Shown);
        Assert.Equal(3, pips.Lit);
        Assert.All(pips.Pips, p => Assert.Same(Full, p.material));
        // One frame in, the ship is only starting its way from the side, so the expected centre is
        // taken from where it is now, not from Fight.
        var mid = pips.Pips.Aggregate(Vector3.Zero, (a, p) => a + p.Transform.Position) / pips.Count;
        Assert.True(Vector3.Distance(mid, ship.Transform.Position + new Vector3(0, 5, 0)) < 0.01f, "the row follows the ship in");
    }
}
