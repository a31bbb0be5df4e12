/*
 * Follows one enemy ship through its life: waiting hidden, gliding in, taking hits, burning,
 * sinking, hiding and being sent in again. Most tests bring a ship to its place with InPosition,
 * hit it with Strike, and then read its public state, its fires and the game's score. The tests
 * step the world themselves, and the order matters: build the ship, run one frame, call
 * OnEnterFightPosition, then run frames until isEnterFightPosition is set. A test that needs
 * cannons or a death during the approach does these steps by hand.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.NavalFixtures;

namespace FruitVolley.Game.Tests;

public class EnemyShipTests
{
    /// <summary>
    /// Ships glide to this point from smaller x, which is why a ship killed on its way in can be
    /// measured by how far its x falls short of this one.
    /// </summary>
    static readonly Vector3 Fight = new(0, 2, 0);

    /// <summary>
    /// Returns a ship that has arrived, so callers can aim strikes relative to Fight. One frame has
    /// to run before the ship is sent in, since it is expected to be hidden only after that frame.
    /// Both checks stop a test here if the setup itself fails.
    /// </summary>
    static EnemyShipControl InPosition(World world, float hp = 10)
    {
        var ship = EnemyShip(world, "Ship", Fight, hp);
        world.Frame(Frame);
        Assert.False(ship.Object.ActiveSelf, "a ship waits hidden");
        ship.OnEnterFightPosition();
        Assert.True(RunUntil(world, () => ship.isEnterFightPosition, 5f), "the ship reached its position");
        return ship;
    }

    [Fact]
    public void A_ship_sent_in_glides_from_its_entry_to_within_a_tenth_of_its_fight_position_and_then_fires_volleys()
    {
        using var world = Level(out _, out _);
        var ship = EnemyShip(world, "Ship", Fight);
        var shell = Shell(world);
        var gun = TestWorlds.Child(ship.Object, "Gun", new Vector3(3, 0, 0));
        var cannon = gun.AddComponent<EnemyCannonScript>();
        cannon.bullet = shell;
        ship.L_Cannon = new EnemyCannonScript?[] { cannon };
        // With a pause of 1 s between rounds, the shell must still be hidden on arrival and
        // showing 1.1 s later.
        ship.intervalPerRound = 1;
        world.Frame(Frame);

        ship.OnEnterFightPosition();
        world.Frame(Frame);
        // The frame just run may already have moved the ship, so it only has to be within 1.5 of
        // its entry.
        Assert.True(Vector3.Distance(ship.Transform.Position, ship.enterPosition) < 1.5f, "it starts at its entry");
        Assert.True(RunUntil(world, () => ship.isEnterFightPosition, 5f));
        Assert.True(Vector3.Distance(ship.Transform.Position, Fight) <= 0.1f);
        Assert.False(shell.ActiveSelf);

        Run(world, 1.1f);
        Assert.True(shell.ActiveSelf, "the first volley comes a round's pause after arriving");
    }

    [Fact]
    public void Each_collision_costs_one_hit_point_and_moves_a_fire_there_until_the_last_starts_the_sinking()
    {
        // Four hit points keep the ship alive through the three strikes of the loop, so the fires
        // are checked before any sinking begins.
        using var world = Level(out _, out _);
        var ship = InPosition(world, hp: 4);

        for (int hit = 1; hit <= 3; hit++)
        {
            // The strikes land at x -1, 0 and 1, far enough apart that a fire left at the previous
            // strike would miss the 0.3 tolerance.
            var at = Fight + new Vector3(hit - 2, 1, 0);
            Strike(world, at);
            Assert.Equal(4 - hit, ship.hp);
            // Read after the strike, effectIndex names the fire that this hit moved.
            var fire = ship.fireEffect[ship.effectIndex]!;
            Assert.True(fire.ActiveSelf);
            Assert.InRange(fire.Transform.Position.X, at.X - 0.3f, at.X + 0.3f);
        }
        // The first hit takes the second fire, then they go round.
        Assert.Equal(new[] { true, true }, ship.fireEffect.Select(f => f!.ActiveSelf));
        // With two fires the index runs 1, 0, 1 over the three hits.
        Assert.Equal(1, ship.effectIndex);

        Strike(world, Fight + new Vector3(0, 1, 0));
        Assert.Equal(0, ship.hp);
        Assert.True(ship.IsSinking);
        Assert.False(ship.isEnterFightPosition);
    }

    [Theory]
    // where the striker comes down (x, z from the ship's middle), the fire's fixed y and z offsets
    [InlineData(-1f, 0.6f, 3f, -1.5f)]
    [InlineData(1.2f, -0.7f, -1f, 2f)]
    public void A_fire_is_set_at_the_struck_point_raised_and_shifted_by_its_offsets(float x, float z, float dy, float dz)
    {
        using var world = Level(out _, out _);
        var ship = InPosition(world, hp: 5);
        // Both parts of each offset get the same number, so the result is exact whichever part, or
        // mix of the two, the ship uses.
        ship.fireEffectYOffset = new Vector2(dy, dy);
        ship.fireEffectZOffset = new Vector2(dz, dz);

        Strike(world, Fight + new Vector3(x, 1, z));

        var fire = ship.fireEffect[ship.effectIndex]!.Transform.Position;
        // No offset applies along x. In the first row the fire ends at x -1 and z 0.6 - 1.5 =
        // -0.9, with its height around 2 + 1.2 + 3 = 6.2.
        Assert.Equal(Fight.X + x, fire.X, 3);
        Assert.Equal(Fight.Z + z + dz, fire.Z, 3);
        // The striker meets the deck (1 above the middle) with its radius of 0.2.
        Assert.InRange(fire.Y, Fight.Y + 1.2f + dy - 0.3f, Fight.Y + 1.2f + dy + 0.3f);
    }

    [Fact]
    public void A_sinking_pays_its_reward_once_even_when_hits_keep_coming_and_frees_the_ship_to_come_back_whole()
    {
        using var world = Level(out var gm, out _);
        var ship = InPosition(world, hp: 2);
        ship.Addscore = 25;
        ship.fallDuration = 1f;
        // Taken before the first strike, so the later checks measure only what this sinking pays.
        float coins = gm.gameCoins, score = gm.gameScore;

        Strike(world, Fight + Vector3.UnitY);
        Strike(world, Fight + Vector3.UnitY);
        Assert.True(ship.IsSinking);
        // The ship is already going down, so these strikes aim at where it is now instead of at
        // Fight.
        Strike(world, ship.Transform.Position + Vector3.UnitY);
        Strike(world, ship.Transform.Position + Vector3.UnitY);
        Assert.True(RunUntil(world, () => !ship.Object.ActiveSelf, 2f), "the ship hid");
        // The extra second gives a second payment, if one were still to come, time to show up in
        // the totals.
        Run(world, 1f);

        Assert.Equal(coins + 25, gm.gameCoins);
        Assert.Equal(score + 25, gm.gameScore);
        // The HUD shows the reward at once, as a merge's gain does.
        Assert.Equal(FloatText.Format(score + 25), world.Find("gameCoinsTXT (1)")!.GetComponent<TextLabel>()!.text);
        Assert.Equal(1, Figure(world, NavalFigures.ShipsSunk));
        Assert.All(ship.fireEffect, f => Assert.False(f!.ActiveSelf));
        Assert.True(ship.explosion!.ActiveSelf);
        Assert.True(ship.explosionParticleSystem!.IsPlaying);

        ship.OnEnterFightPosition();
        // Checked before another frame runs: the call itself must restore the hit points.
        Assert.Equal(2, ship.hp);
        world.Frame(Frame);
        Assert.True(Vector3.Distance(ship.Transform.Position, ship.enterPosition) < 1.5f);
    }

    [Fact]
    public void A_sinking_ship_moves_toward_the_sunk_pose_and_hides_in_the_first_frame_its_time_is_up()
    {
        using var world = Level(out _, out _);
        var ship = InPosition(world, hp: 1);
        ship.fallDistance = -2;
        ship.fallDuration = 0.5f;
        var target = Euler.ToQuaternion(45, 90, -90);

        Strike(world, Fight + Vector3.UnitY);
        // The strike helper ran a few frames of the sinking already; the ship goes straight down from where it died.
        var start = Fight;
        // Arrival only means within a tenth of Fight, so the sideways check compares with the
        // ship's own x at death.
        float deathX = ship.Transform.Position.X;
        var lastPose = ship.Transform.Position;
        var lastRotation = ship.Transform.Rotation;
        float shown = 0;
        // The pose is stored before each frame, so when the loop ends it holds the last one in
        // which the ship was still visible. The limit of 1 s ends the loop even if the ship never
        // hides.
        while (ship.Object.ActiveSelf && shown < 1f)
        {
            lastPose = ship.Transform.Position;
            lastRotation = ship.Transform.Rotation;
            world.Frame(Frame);
            shown += Frame;
        }

        Assert.False(ship.Object.ActiveSelf);
        // A fall of -2 from height 2 ends at 0, so the last visible height must lie between -0.1
        // and 0.2.
        Assert.InRange(lastPose.Y, start.Y - 2.1f, start.Y - 1.8f);
        Assert.Equal(deathX, lastPose.X, 4);
        Assert.True(Rotations.Angle(lastRotation, target) < 8f, $"{Rotations.Angle(lastRotation, target)} degrees short of the sunk pose");
        Assert.True(Rotations.Angle(lastRotation, target) > 0.01f, "its last drawn pose lies just short of the target");
    }

    [Fact]
    public void A_hit_during_the_sinking_does_not_start_it_again_from_where_the_ship_is()
    {
        using var world = Level(out _, out _);
        var ship = InPosition(world, hp: 1);
        ship.fallDistance = -2;
        ship.fallDuration = 1f;
        var target = Euler.ToQuaternion(45, 90, -90);

        Strike(world, Fight + Vector3.UnitY);
        Assert.True(ship.IsSinking);
        // Lets the ship get clearly below its starting height, so that a fall begun anew from here
        // would end lower and later than the first one.
        Run(world, 0.3f);
        Strike(world, ship.Transform.Position + Vector3.UnitY);

        var lastPose = ship.Transform.Position;
        var lastRotation = ship.Transform.Rotation;
        // Counts only the time after the second strike. Of the 1 s fall, 0.3 s and the frames run
        // by the strikes are already gone, whereas a restarted fall would need most of a second
        // again.
        float shown = 0;
        while (ship.Object.ActiveSelf && shown < 2f)
        {
            lastPose = ship.Transform.Position;
            lastRotation = ship.Transform.Rotation;
            world.Frame(Frame);
            shown += Frame;
        }
        Assert.False(ship.Object.ActiveSelf);
        // It went on down the one way to the sunk pose and hid on time.
        Assert.InRange(shown, 0.1f, 0.6f);
        // The band is measured from Fight, not from where the second strike hit, so a second drop
        // of 2 from the lowered ship would end beneath it.
        Assert.InRange(lastPose.Y, Fight.Y - 2.1f, Fight.Y - 1.8f);
        Assert.True(Rotations.Angle(lastRotation, target) < 8f, $"{Rotations.Angle(lastRotation, target)} degrees short of the sunk pose");
    }

    [Fact]
    public void A_ship_hit_to_death_while_gliding_in_stops_gliding_never_opens_fire_and_hides()
    {
        using var world = Level(out _, out _);
        var ship = EnemyShip(world, "Ship", Fight, hp: 1);
        // The slow glide keeps the ship on its way when it is struck after 0.1 s, and the long
        // fall leaves time for a glide or a volley that had not been stopped to show itself.
        ship.smoothTime = 0.6f;
        ship.fallDuration = 1.2f;
        var shell = Shell(world);
        var cannon = TestWorlds.Child(ship.Object, "Gun", new Vector3(3, 0, 0)).AddComponent<EnemyCannonScript>();
        cannon.bullet = shell;
        ship.L_Cannon = new EnemyCannonScript?[] { cannon };
        world.Frame(Frame);
        ship.OnEnterFightPosition();
        Run(world, 0.1f);

        Strike(world, ship.Transform.Position + Vector3.UnitY);
        Assert.True(ship.IsSinking);
        float xAtDeath = ship.Transform.Position.X;
        bool everInPosition = false;
        float drift = 0;
        while (ship.Object.ActiveSelf)
        {
            // Sampled before every frame, because an arrival that was set and cleared again during
            // the fall would not show in the flag at the end.
            everInPosition |= ship.isEnterFightPosition;
            drift = MathF.Max(drift, MathF.Abs(ship.Transform.Position.X - xAtDeath));
            world.Frame(Frame);
        }

        // Exact on purpose: the glide runs along x, so any step of it after death would leave a
        // drift above 0.
        Assert.Equal(0f, drift);
        Assert.False(everInPosition);
        Assert.False(ship.isEnterFightPosition);
        Assert.False(shell.ActiveSelf);
        // Confirms the setup: had the ship died at its fight position, the checks above would
        // prove nothing about gliding.
        Assert.True(Fight.X - xAtDeath > 0.5f, "it died on its way in");
    }

    [Fact]
    public void A_ship_hidden_in_the_fight_is_out_of_position_so_the_main_ship_stops_aiming_at_its_lane()
    {
        using var world = Level(out _, out _);
        var ship = InPosition(world);

        // No frame runs between hiding and the check, so the flag has to be cleared by the hiding
        // itself and not by a later update.
        ship.Object.SetActive(false);

        Assert.False(ship.isEnterFightPosition);
    }
}
