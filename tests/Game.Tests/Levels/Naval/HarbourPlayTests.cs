/*
 * Plays the real Harbour scene from the menu instead of a level built by code, to prove that its
 * objects are wired together properly. One test keeps feeding berries to the cannons until an
 * enemy ship sinks, then checks figures, score and error log. The other brings in all the ships
 * and checks each cannon's shell and the space around its launch point. Both find the ship
 * director in the scene and reach the main ship and the enemies through it.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped Harbour, entered from the shipped menu, with fruits fed straight into the main ship's cannons.</summary>
public class HarbourPlayTests
{
    /// <summary>
    /// The fixed seed keeps the random draws the same from run to run.
    /// </summary>
    sealed class Game() : ShippedGame(seed: 4)
    {
        public void EnterHarbour() => EnterLevel(2);
    }

    [Fact]
    public void Fruits_fed_to_the_main_ships_cannons_sink_an_enemy_ship_which_pays_its_reward()
    {
        using var game = new Game();
        game.EnterHarbour();
        var world = game.World;
        Assert.Equal(2, world.ActiveSceneIndex);
        // The figures must already read "0" on entry. A figure that nobody has set up reads as
        // null and would fail here.
        foreach (var figure in new[] { NavalFigures.ShipsSent, NavalFigures.ShipsSunk, NavalFigures.ShellsFired })
            Assert.Equal("0", world.Report.Get(figure));
        var fleet = world.FindFirst<ShipBehaviorManager>()!;
        var main = fleet.mainShipControl!;
        var ships = new[] { fleet.LEShip_B_Control!, fleet.LEShip_S_Control!, fleet.REShip_B_Control!, fleet.REShip_S_Control! };
        // The ships must exist from the start even while hidden, since the director shows and
        // hides them.
        Assert.All(ships, s => Assert.True(s.IsAlive()));
        var berry = world.Templates.Get("Fruit_one")!;
        float scoreBefore = game.Gm.gameScore;

        EnemyShipControl? target = null;
        // Gives up after 5400 frames, 90 s at 60 frames a second, and stops early at the first
        // sinking.
        for (int frame = 0; frame < 60 * 90 && world.Report.Get(NavalFigures.ShipsSunk) == "0"; frame++)
        {
            // Keeps the first ship seen in position. It only opens the feeding and proves that a
            // ship arrived; the one that sinks may be another.
            target ??= ships.FirstOrDefault(s => s.isEnterFightPosition);
            // Feed the group that fires at the lane in position (the left one when both are).
            var group = fleet.LEShip_B_Control!.isEnterFightPosition || fleet.LEShip_S_Control!.isEnterFightPosition ? main.L_Cannon : main.R_Cannon;
            // Feeding every 30th frame gives a dropped berry time to reach the cannon before
            // another is cloned above it.
            if (target != null && frame % 30 == 0)
                foreach (var cannon in group)
                    if (!cannon!.isLoaded)
                        world.Clone(berry, cannon.Transform.Position + new Vector3(0, 1.0f, 0), Quaternion.Identity);
            game.Frame();
        }

        Assert.NotNull(target);
        Assert.Equal("1", world.Report.Get(NavalFigures.ShipsSunk));
        // Ships not sent in are inactive as well, so the health test is needed to single out the
        // sunk one.
        var sunk = ships.Single(s => !s.Object.ActiveSelf && s.hp <= 0);
        Assert.True(int.Parse(world.Report.Get(NavalFigures.ShellsFired)!) > 0);
        // A lower bound, so points from other sources during the run do not break the test.
        Assert.True(game.Gm.gameScore >= scoreBefore + sunk.Addscore, $"score {game.Gm.gameScore}, reward {sunk.Addscore}");
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Every_cannon_owns_its_own_shell_and_launches_it_clear_of_its_own_ship()
    {
        using var game = new Game();
        game.EnterHarbour();
        var world = game.World;
        var fleet = world.FindFirst<ShipBehaviorManager>()!;
        var main = fleet.mainShipControl!;
        var ships = new[] { fleet.LEShip_B_Control!, fleet.LEShip_S_Control!, fleet.REShip_B_Control!, fleet.REShip_S_Control! };
        // Sends in all four at once, past the rule of one ship a lane, so that every gun can be
        // probed at its fight position.
        foreach (var ship in ships) ship.OnEnterFightPosition();
        Assert.True(NavalFixtures.RunUntil(world, () => ships.All(s => s.isEnterFightPosition), 20f));

        // The probe sees a ship's own colliders: the deck is solid.
        Assert.Contains(SolidsAt(world, main.Transform.Position + new Vector3(0, -0.15f, 0)), c => c.Transform.IsChildOf(main.Transform));
        // Gathers shells from both sides in one list, so a shell shared between any two cannons
        // makes the distinct count below smaller.
        var shells = new List<SceneObject>();
        foreach (var cannon in main.L_Cannon.Concat(main.R_Cannon))
        {
            shells.Add(cannon!.Bullet!);
            // The main ship's shell is probed at the cannon's particle object, an enemy's at the
            // gun itself. A solid of the same ship there would be struck at launch.
            Assert.DoesNotContain(SolidsAt(world, cannon.particle!.Transform.Position), c => c.Transform.IsChildOf(main.Transform));
        }
        foreach (var ship in ships)
            foreach (var gun in ship.L_Cannon)
            {
                shells.Add(gun!.bullet!);
                Assert.DoesNotContain(SolidsAt(world, gun.Transform.Position), c => c.Transform.IsChildOf(ship.Transform));
            }

        Assert.Equal(shells.Count, shells.Distinct().Count());
        Assert.All(shells, s => Assert.True(s.CompareTag("Bullet") && s.GetComponent<BulletScript>() != null, s.Path));
    }

    /// <summary>The solid colliders a shell would touch the moment it appears at the point.</summary>
    static List<Collider> SolidsAt(World world, Vector3 at) =>
        world.Physics.OverlapSphere(at, 0.25f, hitTriggers: false).ToList();
}
