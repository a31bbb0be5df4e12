/*
 * Covers how the main ship rocks, both by itself and after a shell strike, and what the sea does
 * with things that fall into it. Ship builds a main ship with a solid deck that passes strikes on
 * to it, and Roll turns its rotation into a signed angle the tests can compare. The sea tests
 * build their own trigger boxes and let fruits, a rock or a shell fall through them. Fields are
 * set while an object is detached, and bringing it into the world comes last, so start-up sees the
 * finished values.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.NavalFixtures;

namespace FruitVolley.Game.Tests;

public class MainShipTests
{
    static SoundManager Sound => SoundManager.Instance!;

    /// <summary>A main ship whose deck (a static 6 × 0.4 × 6 box at the origin) reports shell strikes.</summary>
    static MainShipControl Ship(World world, Vector2 rollRange = default, Curve? swayCurve = null, Curve? hitSwayCurve = null)
    {
        var o = world.CreateDetached("MainShip");
        var ship = o.AddComponent<MainShipControl>();
        // No pitch from normal rocking, so the tilt read by Roll comes from the z axis alone.
        ship.amplitudeX = Vector2.Zero;
        ship.amplitudeZ = rollRange;
        // The default curves rise to 1 and return to 0, over 2 s for normal rocking and 1 s for
        // the hit reaction.
        ship.swayCurve = swayCurve ?? new Curve(new CurveKey(0, 0), new CurveKey(1, 1), new CurveKey(2, 0));
        ship.hitSwayCurve = hitSwayCurve ?? new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));
        var deck = TestWorlds.Child(o, "Deck");
        deck.AddComponent<BoxCollider>().size = new Vector3(6, 0.4f, 6);
        // The collider sits on the child, so the strike is reported there and needs this reference
        // to reach the ship.
        deck.AddComponent<HitReactionScript>().shipSwayScript = ship;
        world.Bring(o);
        world.Frame(Frame);
        return ship;
    }

    /// <summary>The ship's roll (z tilt) in degrees, signed.</summary>
    static float Roll(MainShipControl ship)
    {
        // A roll of a degrees turns the up vector into (-sin a, cos a, 0). For 30 that is (-0.5,
        // 0.87), and Atan2(0.5, 0.87) gives 30 back with its sign.
        var up = Vector3.Transform(Vector3.UnitY, ship.Transform.LocalRotation);
        return MathF.Atan2(-up.X, up.Y) * Mathx.RadiansToDegrees;
    }

    [Theory]
    // tag of the striking ball, rocks?
    [InlineData("Bullet", true)]
    [InlineData("Untagged", false)]
    [InlineData("Fruit", false)]
    public void Only_a_shell_rocks_the_ship_and_a_strike_from_straight_above_counts_as_from_the_right(string tag, bool rocks)
    {
        using var world = Level(out _, out _);
        // The roll range stays zero, so any tilt measured below comes from the strike.
        var ship = Ship(world);

        // The deck is 0.4 thick around the origin, so 0.2 is its top face. With x at 0 the strike
        // favours neither side.
        Strike(world, new Vector3(0, 0.2f, 0), tag);

        Assert.Equal(rocks, ship.isHit);
        if (rocks) Assert.True(Roll(ship) > 0.5f, $"a right-side hit tilts by +z; roll {Roll(ship)}");
        else Assert.Equal(0f, Roll(ship), 3);
    }

    [Fact]
    public void A_second_strike_during_the_reaction_is_ignored_and_the_ship_rocks_normally_again_after_it()
    {
        using var world = Level(out _, out _);
        var ship = Ship(world, rollRange: new Vector2(1, 1));
        // Takes pitch out of the hit reaction too, leaving pure roll to measure.
        ship.hitAmplitudeX = 0;

        // True means a hit from the left, which tilts toward negative z. The later false would
        // tilt the other way if it were accepted.
        ship.Hit(true);
        Run(world, 0.1f);
        ship.Hit(false);
        float deepest = 0;
        // Checks the sign on each frame, so even a short swing to the positive side fails, and
        // keeps the lowest roll as proof that the reaction ran on.
        for (int i = 0; i < 20; i++)
        {
            world.Frame(Frame);
            deepest = MathF.Min(deepest, Roll(ship));
            Assert.True(Roll(ship) <= 1e-3f, "the left hit's tilt runs on");
        }
        Assert.True(deepest < -3f, $"the reaction tilted to {deepest}");

        Assert.True(RunUntil(world, () => !ship.isHit, 1f));
        // Half a second into normal rocking the default curve is well above 0, and the fixed
        // amplitude of 1 gives a positive roll that can be told from rest.
        Run(world, 0.5f);
        Assert.True(Roll(ship) > 0.2f, "normal rocking with its own amplitude again");
    }

    [Theory]
    // the curve that ends at time 0
    [InlineData("swayCurve")]
    [InlineData("hitSwayCurve")]
    public void A_rocking_curve_ending_at_time_zero_is_reported_and_neither_freezes_the_game_nor_keeps_the_ship_hit_for_good(string field)
    {
        using var world = Level(out _, out _);
        // A single key at time 0 gives the curve no length, so a duration taken from its last key
        // would be 0.
        var atZero = new Curve(new CurveKey(0, 1));
        using var log = world.Log.Capture();

        var ship = field == "swayCurve" ? Ship(world, new Vector2(1, 1), swayCurve: atZero) : Ship(world, new Vector2(1, 1), hitSwayCurve: atZero);

        Assert.Contains(log.Texts(LogLevel.Error), l => l.Contains(field));
        // Both durations must be positive whichever curve is broken, since the rocking is timed by
        // them.
        Assert.True(ship.curveDuration > 0 && ship.hitSwayDuration > 0);
        ship.Hit(true);
        Assert.True(RunUntil(world, () => !ship.isHit, 3f), "the hit reaction ends");
    }

    [Fact]
    public void A_fruit_falling_into_the_sea_splashes_at_its_own_x_and_z_at_the_sea_height_and_an_untagged_object_makes_none()
    {
        using var world = Level(out _, out var fruits);
        var sea = world.CreateDetached("Sea");
        // The trigger is 1 high around y 1, so its surface lies at 1.5.
        sea.Transform.Position = new Vector3(0, 1, 0);
        var trigger = sea.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(40, 1, 40);
        var effect = sea.AddComponent<WaterTriggerEffect>();
        effect.splash = TestWorlds.Child(sea, "Splash").AddComponent<ParticleEffect>();
        world.Bring(sea);
        world.Frame(Frame);
        Run(world, 0.2f);

        var rock = world.CreateObject("Rock");
        // Kept well away from the fruit's path. Having no tag, the rock enters the trigger without
        // a splash.
        rock.Transform.Position = new Vector3(-5, 2.5f, 3);
        rock.AddComponent<Body>();
        rock.AddComponent<SphereCollider>().radius = 0.3f;
        Run(world, 0.6f);
        Assert.False(effect.splash.IsPlaying);
        // Counted after the rock has fallen, so the one extra start below belongs to the fruit.
        int sounds = Sound.sfxSource!.StartCount;

        // DropFruit adds 1.2 to the height, so the fruit starts at 2.7, above the surface, already
        // moving down.
        DropFruit(world, fruits, FruitType.two, new Vector3(4, 1.5f, -2));
        Run(world, 0.5f);

        Assert.True(effect.splash.IsPlaying);
        var at = effect.splash.Transform.Position;
        // The height is a constant and must match exactly, while x and z follow a moving fruit and
        // get a small tolerance.
        Assert.Equal(WaterTriggerEffect.SplashHeight, at.Y);
        Assert.True(MathF.Abs(at.X - 4) < 0.05f && MathF.Abs(at.Z + 2) < 0.05f, $"splash at {at}");
        Assert.True(Rotations.Angle(effect.splash.Transform.Rotation, Euler.ToQuaternion(90, 0, 0)) <= 1.01f);
        Assert.Equal(6, effect.m_WaterSplashSoundID);
        Assert.Equal(sounds + 1, Sound.sfxSource.StartCount);
        Assert.Same(Sound.callAudioSource[6], Sound.sfxSource.LastStartedClip);
    }

    [Fact]
    public void A_shell_that_misses_goes_under_at_the_sea_so_the_boundary_below_never_takes_a_cannons_only_shell()
    {
        using var world = Level(out _, out _);
        var sea = world.CreateObject("Sea");
        var trigger = sea.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(40, 1, 40);
        sea.AddComponent<ShellSinker>();
        var floor = world.CreateObject("Floor");
        // The floor's top is at -3.5 and the sea's underside at -0.5, so a falling shell meets the
        // sea first. Reaching the floor would bring the boundary script into play.
        floor.Transform.Position = new Vector3(0, -4, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        floor.AddComponent<edge>();
        var shell = Shell(world);
        shell.Transform.Position = new Vector3(2, 3, 0);
        // The fixture's shell is weightless, so gravity is switched on to make it fall.
        shell.GetComponent<Body>()!.useGravity = true;
        world.Frame(Frame);

        Run(world, 1.5f);

        // Alive but inactive is the state a cannon needs, because it fires the same shell again
        // and a destroyed one could not come back.
        Assert.True(shell.IsAlive());
        Assert.False(shell.ActiveSelf);
    }
}
