/*
 * Checks the level's exploding things: the crate, the gravity bomb with its glow, and the launch
 * pad, together with the push they give to bodies nearby. The builders Crate, Bomb and Pad
 * assemble an object detached, set its fields and then bring it into the world. Tests call Struck
 * with a speed in place of a real collision and let time run in seconds or frames. Outcomes are
 * read from velocities, from effect objects still alive and from the hazard figures.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.HazardFixtures;

namespace FruitVolley.Game.Tests;

public class ExplosiveTests
{
    static qel_TNTTes Crate(World world, Vector3 at)
    {
        var o = world.CreateDetached("Crate");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        o.AddComponent<Body>().useGravity = false;
        var crate = o.AddComponent<qel_TNTTes>();
        crate.spark = Effect(world, o, "Spark");
        crate.explosion = Template(world, "Boom", body: false);
        // Bringing the crate in comes last, so that its effects are already set when it starts.
        world.Bring(o);
        return crate;
    }

    /// <summary>
    /// The threshold is 0.5 and includes that value. A weaker strike neither arms the crate nor
    /// spoils a later one.
    /// </summary>
    [Theory]
    // strike speeds in order; armed after them?
    [InlineData(new[] { 0.5f }, true)]
    [InlineData(new[] { 0.49f }, false)]
    [InlineData(new[] { 0.49f, 0.5f }, true)]
    public void A_crate_arms_on_a_strike_at_or_above_its_threshold(float[] speeds, bool armed)
    {
        using var world = InLevel();
        var crate = Crate(world, new Vector3(0, 5, 0));
        foreach (var s in speeds) crate.Struck(s);

        // is_active reads the other way round: it is true while the crate still waits for its
        // strike and false once the fuse burns.
        Assert.Equal(!armed, crate.is_active);
        Assert.Equal(armed, crate.spark!.IsPlaying);
        Assert.Equal(armed, crate.IsCallPending("EXP_start"));
    }

    [Fact]
    public void A_second_strike_during_the_fuse_changes_nothing_and_the_crate_blows_up_once_pushing_what_is_near()
    {
        using var world = InLevel();
        var crate = Crate(world, new Vector3(0, 5, 0));
        var near = Ball(world, new Vector3(2, 5, 0));
        var far = Ball(world, new Vector3(7, 5, 0));
        // The start counter is shared by the whole type, so the test compares against its value
        // beforehand instead of expecting 1.
        int booms = AdvancedSource.StartCount;

        crate.Struck(3f);
        Run(world, 1.5f);
        crate.Struck(30f);
        // Now 2.95 s have passed since the first strike, and the crate must still stand. At 3.15 s
        // it must be gone, so the second strike has not restarted the fuse either.
        Run(world, 1.45f);
        Assert.True(crate.IsAlive(), "the second strike must not shorten the fuse");
        Run(world, 0.2f);

        Assert.False(crate.IsAlive());
        Assert.Equal(1, Alive(world, "Boom"));
        Assert.Equal(1, Figure(world, HazardFigures.Explosions));
        Assert.Equal(1, AdvancedSource.StartCount - booms);
        Assert.True(near.Velocity.X > 0.5f, $"near ball {near.Velocity}");
        // The ball 7 units away lies outside the blast and keeps a velocity of exactly zero.
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void The_push_reaches_the_pushing_body_too_and_once_per_collider_of_a_body()
    {
        using var world = InLevel();
        var one = Ball(world, new Vector3(1, 5, 0));
        var two = Ball(world, new Vector3(-1, 5, 0));
        // The second collider makes the push hit this body twice, so it ends up twice as fast as
        // the ball opposite. It flies towards -x, hence the minus sign in the ratio.
        two.Object.AddComponent<SphereCollider>().radius = 0.2f;

        Blast.Push(world, new Vector3(0, 5, 0), 5f, 100f, skip: null);
        Frames(world, 1);

        Assert.Equal(2f, -two.Velocity.X / one.Velocity.X, 2);
    }

    static GravBomb Bomb(World world, Vector3 at, int updateDelay)
    {
        var o = world.CreateDetached("Bomb");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().radius = 0.3f;
        o.AddComponent<Body>().useGravity = false;
        var look = world.CreateDetached("Core");
        look.Transform.SetParent(o.Transform, false);
        look.AddComponent<MeshRenderer>();
        var bomb = o.AddComponent<GravBomb>();
        bomb.ielight = look.AddComponent<IELight>();
        bomb.UpdateDelay = updateDelay;
        // A flat curve gives every pulse the same lift, whatever the curve time has reached.
        bomb.anim = Curve.Constant(0f, 10f, 0.01f);
        bomb.stopEXA = Template(world, "BurstA", body: false);
        bomb.stopEXB = Template(world, "BurstB", body: false);
        world.Bring(o);
        return bomb;
    }

    /// <summary>
    /// The number of pulses is frames / delay rounded down: with a delay of 10, 25 frames give 2
    /// pulses and 30 give 3.
    /// </summary>
    [Theory]
    [InlineData(1, 25, 25)]
    [InlineData(10, 25, 2)]
    [InlineData(10, 30, 3)]
    public void A_gravity_bomb_pulses_every_UpdateDelay_frames_once_its_countdown_is_over(int delay, int frames, int pulses)
    {
        using var world = InLevel();
        var bomb = Bomb(world, new Vector3(0, 5, 0), delay);
        bomb.Struck(0.5f);
        // The countdown is 3 s: it ends in the frame that reaches 3 s, after that frame's updates.
        Run(world, 3f);
        Assert.True(bomb.IsPulsing);
        Assert.Equal(0f, bomb.CurveTime);
        float y = bomb.Transform.Position.Y;

        Frames(world, frames);

        // The 0.01 here is the step in curve time per pulse. It merely happens to equal the
        // curve's value, which sets the lift checked below.
        Assert.Equal(pulses * 0.01f, bomb.CurveTime, 4);
        // Each pulse shifts it up by the curve's value (0.01 here), directly.
        Assert.Equal(y + pulses * 0.01f, bomb.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_bomb_never_pushes_its_own_body_holds_it_across_the_ground_and_bursts_after_its_duration()
    {
        using var world = InLevel();
        var bomb = Bomb(world, new Vector3(0, 5, 0), 1);
        // The lift is set to zero, so any velocity on the bomb could come only from its own push.
        bomb.anim = Curve.Constant(0f, 10f, 0f);
        var body = bomb.GetComponent<Body>()!;
        var near = Ball(world, new Vector3(0, 5, 2));

        bomb.Struck(2f);
        bomb.Struck(2f);
        Run(world, 3.1f);
        Assert.True(bomb.IsPulsing);
        // The exact match also shows that Y stays free, which leaves the pulses able to lift the
        // bomb.
        Assert.Equal(BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ, body.constraints);
        Run(world, 1f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(near.Velocity.Z > 0.5f, $"near ball {near.Velocity}");

        // This ends 8.2 s after the strike, past the countdown and the pulsing.
        Run(world, 4.1f);
        Assert.False(bomb.IsAlive());
        Assert.Equal(1, Alive(world, "BurstA"));
        Assert.Equal(1, Alive(world, "BurstB"));
        Assert.Equal(1, Figure(world, HazardFigures.Explosions));
    }

    [Fact]
    public void The_glow_climbs_in_tenths_to_its_intensity_over_about_three_seconds_and_stays()
    {
        using var world = InLevel();
        var bomb = Bomb(world, new Vector3(0, 5, 0), 10);
        var light = bomb.ielight!;
        light.HDRcolor = new Color(1f, 0.5f, 0f);
        var look = light.GetComponent<MeshRenderer>()!;

        light.StartLight();
        Assert.True(look.Overrides.TryGetColor("_EmissionColor", out var first));
        // Starting the light writes black at once, so the glow climbs from zero and does not jump.
        Assert.Equal(new Color(0, 0, 0, 1), first);
        Run(world, 1.5f);
        look.Overrides.TryGetColor("_EmissionColor", out var middle);
        // Halfway through the climb red stands near 1.5 of its final 3; the wide range allows for
        // the steps of 0.1.
        Assert.InRange(middle.r, 1.0f, 1.7f);
        Run(world, 3f);
        look.Overrides.TryGetColor("_EmissionColor", out var last);
        Assert.InRange(last.r, 2.9f, 3.01f);
        // Green is half of red in HDRcolor, and scaling by the intensity must keep that ratio.
        Assert.Equal(last.r / 2, last.g, 3);
    }

    static LauncherSripts Pad(World world, int health)
    {
        var o = world.CreateDetached("Pad");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(1, 0.3f, 1);
        var pad = o.AddComponent<LauncherSripts>();
        var muzzle = world.CreateDetached("Muzzle");
        muzzle.Transform.SetParent(o.Transform, false);
        // The muzzle sits one unit above the pad's centre, so the shot starts clear of the pad's
        // own box.
        muzzle.Transform.LocalPosition = new Vector3(0, 1, 0);
        pad.bulletSpawn = muzzle;
        pad.bullet = Template(world, "Shot");
        pad.FireParticle = Effect(world, o, "Flash");
        pad.shootFeedback = world.CreateDetached("Feedback").AddComponent<FeedbackPlayer>();
        pad.shootFeedback.Object.Transform.SetParent(o.Transform, false);
        pad.deathEffect = Template(world, "PadDeath", body: false);
        pad.health = health;
        world.Bring(o);
        return pad;
    }

    [Fact]
    public void A_pad_hit_twice_within_its_delay_fires_once_upward_and_rearms_after_another_delay()
    {
        using var world = InLevel();
        var pad = Pad(world, 10);
        int calls = CallSource.StartCount;

        pad.Struck(2f);
        Run(world, 0.1f);
        pad.Struck(5f);
        // At 0.55 s the shot from the first strike is out and the pad has not rearmed. Health fell
        // from 10 to 9, so the second strike cost nothing.
        Run(world, 0.45f);

        var shot = Assert.Single(world.Objects, o => o.Name == "Shot" && o.IsAlive());
        Assert.Equal(LauncherSripts.ShotSpeed, shot.GetComponent<Body>()!.Velocity.Y, 2);
        Assert.Equal(9, pad.health);
        Assert.False(pad.CanFire);
        Assert.Equal(1, CallSource.StartCount - calls);
        Assert.Equal(1, Figure(world, HazardFigures.PadLaunches));
        Run(world, 0.5f);
        Assert.True(pad.CanFire);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_pad_with_no_shots_left_blows_up_at_its_next_hard_hit_without_firing(int health, int shots)
    {
        using var world = InLevel();
        var pad = Pad(world, health);
        var near = Ball(world, new Vector3(0, 5, 2));

        // Runs health + 1 rounds: one for each shot left and a last one that destroys the pad.
        // With health 1, the first round fires and the second blows it up.
        for (int i = 0; i <= health; i++)
        {
            // A strike of 1.9 is too weak and must change nothing; the one of 2 right after it
            // counts. The 1.05 s then cover both the firing delay and the rearming.
            pad.Struck(1.9f);
            pad.Struck(2f);
            Run(world, 1.05f);
        }

        Assert.False(pad.IsAlive());
        Assert.Equal(shots, Alive(world, "Shot"));
        Assert.Equal(1, Alive(world, "PadDeath"));
        Assert.Equal(1, Figure(world, HazardFigures.Explosions));
        Assert.True(near.Velocity.Z > 0.5f, $"near ball {near.Velocity}");
    }
}
