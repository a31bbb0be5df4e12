/*
 * Tests how enemy ships are sent into a left and a right lane, and which of the main ship's cannon
 * groups answers them. Build wires a director to four ships and two cannons, with chances of 0 or
 * 1 so that draws have a known outcome. Armed puts the director's own arrivals out of reach and
 * loads both cannons, after which BothInPosition sends ships in by hand. Results are read from the
 * visible ships, the cannons' loaded flags, the log and the counted figures.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.NavalFixtures;

namespace FruitVolley.Game.Tests;

public class FleetTests
{
    sealed class Fleet
    {
        public required ShipBehaviorManager Manager;
        public required MainShipControl Main;
        public required EnemyShipControl LB, LS, RB, RS;
        public required CannonScript Left, Right;

        /// <summary>
        /// Names come out in the fixed order LB, LS, RB, RS whatever order the ships arrived in, so
        /// a plain string such as "LS,RB" can be compared.
        /// </summary>
        public string Shown() => string.Join(",", new[] { ("LB", LB), ("LS", LS), ("RB", RB), ("RS", RS) }
            .Where(s => s.Item2.Object.ActiveSelf).Select(s => s.Item1));
    }

    /// <summary>Four ships in two lanes, a main ship with one cannon a side, and the director; nothing started yet.</summary>
    static Fleet Build(World world, Vector3 lanes, float bigChance, float refresh = 0, float shootInterval = 100)
    {
        var main = world.CreateObject("MainShip");
        var control = main.AddComponent<MainShipControl>();
        var left = Cannon(world, new Vector3(-2, 5, 0), "Left");
        var right = Cannon(world, new Vector3(2, 5, 0), "Right");
        control.L_Cannon = new CannonScript?[] { left };
        control.R_Cannon = new CannonScript?[] { right };
        // The order matters: the director's four ship fields are filled from this array by index
        // further down.
        var ships = new[] { ("LB", -20f), ("LS", -30f), ("RB", 20f), ("RS", 30f) }
            .Select(s => EnemyShip(world, s.Item1, new Vector3(s.Item2, 0, 10))).ToArray();
        var manager = world.CreateObject("Fleet").AddComponent<ShipBehaviorManager>();
        // Equal parts make the time between draws fixed.
        manager.enemyRefreshTime = new Vector2(refresh, refresh);
        manager.enemyRefreshDirection = lanes;
        manager.enemyRefreshProbability = new Vector2(bigChance, 1 - bigChance);
        manager.mainShip = main;
        manager.LEShip_B = ships[0].Object;
        manager.LEShip_S = ships[1].Object;
        manager.REShip_B = ships[2].Object;
        manager.REShip_S = ships[3].Object;
        // The default of 100 s keeps the main ship's checks out of the short arrival tests.
        manager.mainShipShootInterval = shootInterval;
        return new Fleet { Manager = manager, Main = control, LB = ships[0], LS = ships[1], RB = ships[2], RS = ships[3], Left = left, Right = right };
    }

    /// <summary>A fleet that sends nothing by itself, checks every 0.5 s, and has both cannons loaded.</summary>
    static Fleet Armed(World world, SceneObject[] fruits, Vector3 lanes)
    {
        // At 1000 s between arrivals, no draw falls within these tests, so the lane chances passed
        // in have no effect on them.
        var fleet = Build(world, lanes, 1, refresh: 1000, shootInterval: 0.5f);
        world.Frame(Frame);
        Load(world, fruits, fleet.Left);
        Load(world, fruits, fleet.Right);
        return fleet;
    }

    /// <summary>The small left ship and the big right one sent in and arrived.</summary>
    static void BothInPosition(World world, Fleet fleet)
    {
        // Sent in directly, without a draw, so the director's chances and timing play no part.
        fleet.LS.OnEnterFightPosition();
        fleet.RB.OnEnterFightPosition();
        Assert.True(RunUntil(world, () => fleet.LS.isEnterFightPosition && fleet.RB.isEnterFightPosition, 5f));
    }

    /// <summary>
    /// When both lanes are drawn, the big chance picks a pairing: 1 brings the small left ship with
    /// the big right one, 0 the big left with the small right.
    /// </summary>
    [Theory]
    // lane chances (left, right, unused), big chance, ships that come in
    [InlineData(1f, 0f, 0f, 1f, "LB")]
    [InlineData(1f, 0f, 0f, 0f, "LS")]
    [InlineData(0f, 1f, 0f, 1f, "RB")]
    [InlineData(0f, 1f, 0f, 0f, "RS")]
    [InlineData(0f, 0f, 0f, 1f, "LS,RB")]
    [InlineData(0f, 0f, 0f, 0f, "LB,RS")]
    [InlineData(0f, 0f, 1f, 1f, "LS,RB")]   // the third chance is never read: what x and y leave goes to both lanes
    [InlineData(0f, 1f, 1f, 0f, "RS")]
    public void Arrivals_go_to_the_lanes_and_kinds_their_chances_give_and_a_lane_holds_one_ship(float left, float right, float z, float big, string expected)
    {
        using var world = Level(out _, out _);
        var fleet = Build(world, new Vector3(left, right, z), big);

        Run(world, 1f);

        Assert.Equal(expected, fleet.Shown());
        // Counts sendings, not visible ships, so sending a ship again into a lane it already holds
        // would raise the figure above the number of names.
        Assert.Equal(expected.Split(',').Length, Figure(world, NavalFigures.ShipsSent));
    }

    [Fact]
    public void A_draw_for_an_occupied_lane_logs_it_and_sends_nothing()
    {
        using var world = Level(out _, out _);
        var fleet = Build(world, new Vector3(1, 0, 0), 1, refresh: 0.5f);
        using var log = world.Log.Capture();

        // Draws fall at about 0.5, 1, 1.5 and 2 s: the first sends LB and the other three find the
        // lane taken.
        Run(world, 2.2f);

        Assert.Equal("LB", fleet.Shown());
        Assert.Equal(1, Figure(world, NavalFigures.ShipsSent));
        // Filters on the word for lane alone, so a message about the right lane would be caught
        // too and fail the exact comparison.
        var occupied = log.Texts(LogLevel.Info).Where(t => t.Contains("航道")).ToList();
        Assert.Equal(3, occupied.Count);
        Assert.All(occupied, t => Assert.Equal("左航道已被占用", t));
    }

    [Fact]
    public void With_ships_in_position_in_both_lanes_only_the_left_group_fires()
    {
        using var world = Level(out _, out var fruits);
        var fleet = Armed(world, fruits, new Vector3(0, 0, 0));
        BothInPosition(world, fleet);

        // Longer than the 0.5 s between checks, so at least one check falls within it.
        Run(world, 0.6f);

        Assert.False(fleet.Left.isLoaded);
        Assert.True(fleet.Left.Bullet!.ActiveSelf);
        Assert.True(fleet.Right.isLoaded);
    }

    [Fact]
    public void With_no_ship_in_position_every_check_logs_and_fires_nothing()
    {
        using var world = Level(out _, out var fruits);
        var fleet = Armed(world, fruits, new Vector3(1, 0, 0));
        using var log = world.Log.Capture();

        // Four checks fit into 2.1 s. Each writes its log line even with nothing to aim at, so the
        // loaded cannons and the shell count are what show that nothing was fired.
        Run(world, 2.1f);

        Assert.Equal(4, log.Texts(LogLevel.Info).Count(t => t == "主船开炮"));
        Assert.True(fleet.Left.isLoaded && fleet.Right.isLoaded);
        Assert.Equal(0, Figure(world, NavalFigures.ShellsFired));
    }

    [Fact]
    public void Once_the_left_ship_has_sunk_the_main_ship_turns_to_the_right_lane_and_the_left_lane_takes_a_ship_again()
    {
        using var world = Level(out _, out var fruits);
        var fleet = Armed(world, fruits, new Vector3(0, 0, 0));
        BothInPosition(world, fleet);
        // One hit point lets the single strike below sink the ship.
        fleet.LS.hp = 1;
        Run(world, 0.6f);
        Assert.True(!fleet.Left.isLoaded && fleet.Right.isLoaded, "the left lane first");

        Strike(world, fleet.LS.Transform.Position + Vector3.UnitY);
        Assert.True(RunUntil(world, () => !fleet.LS.Object.ActiveSelf, 2f));
        Run(world, 0.6f);

        Assert.False(fleet.Right.isLoaded);
        // The right lane still holds RB, so LB joining it shows that the sunk LS no longer blocks
        // the left lane.
        fleet.Manager.RefreshShip(true, true);
        Assert.Equal("LB,RB", fleet.Shown());
    }
}
