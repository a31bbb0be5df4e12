/*
 * Runs the line renderer and the particle effect inside a real World, with no window. Each test
 * makes its own World, sets up a component, steps it with world.Frame at a fixed 1/60 s and reads
 * back counts, visibility or positions. Play gives its burst at once, so a count can be read
 * straight after it; ageing, falling, looping and rate emission need frames. Settings are made
 * through the Effect helper before the first frame or Play, as the start-up tests need.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class LineAndParticleTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void A_line_with_no_points_is_hidden_and_set_positions_take_the_count()
    {
        using var world = new World();
        var line = world.CreateObject("Aim").AddComponent<LineRenderer>();
        Assert.False(line.IsVisible);
        // The fourth point lies past the count of 3 given below, so GetPosition(3) must throw even
        // though the array handed over was longer.
        var list = new List<Vector3> { new(0, 0, 0), new(0, 1, 1), new(0, 1, 2), new(9, 9, 9) };
        line.SetPositions(list.ToArray(), 3);
        Assert.Equal(3, line.positionCount);
        Assert.True(line.IsVisible);
        Assert.Equal(new Vector3(0, 1, 2), line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));

        line.SetPositions(list);
        Assert.Equal(4, line.positionCount);
        line.positionCount = 0;
        Assert.False(line.IsVisible);
        line.positionCount = 1;
        Assert.False(line.IsVisible); // one point has no length to draw
    }

    [Fact]
    public void Line_points_in_local_space_follow_the_object()
    {
        using var world = new World();
        var obj = world.CreateObject("Aim");
        obj.Transform.Position = new Vector3(5, 0, 0);
        var line = obj.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitZ });
        // The point (0, 0, 1) plus the object's position (5, 0, 0) gives (5, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), line.WorldPoint(1));
    }

    /// <summary>
    /// The setup runs once the component is attached but before any frame, so values read at start,
    /// such as playOnStart and maxParticles, are already in place.
    /// </summary>
    static ParticleEffect Effect(World world, Action<ParticleEffect> setup)
    {
        var obj = world.CreateObject("Sparks");
        var fx = obj.AddComponent<ParticleEffect>();
        setup(fx);
        return fx;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_effect_stops_playing()
    {
        using var world = new World();
        // Emission ends at 0.1 s but the particles live 0.5 s: the effect must count as playing
        // until the last one is gone.
        var fx = Effect(world, f => { f.burstCount = 12; f.lifetime = 0.5f; f.duration = 0.1f; });
        world.Frame(Dt);
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.ParticleCount);
        for (int i = 0; i < 29; i++) world.Frame(Dt); // 0.483 s
        Assert.Equal(12, fx.ParticleCount);
        // Thirty frames are 0.5 s, exactly the lifetime, where float rounding could fall either
        // way; the 31st, at 0.517 s, is clearly past it.
        world.Frame(Dt);
        world.Frame(Dt);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_looping_emitter_bursts_every_cycle_and_stop_clears_it()
    {
        using var world = new World();
        // A lifetime of 10 s and a cap of 100 keep deaths and the cap out of the count: 5 at Play,
        // 5 at 0.5 s and 5 at 1 s make 15.
        var fx = Effect(world, f => { f.burstCount = 5; f.lifetime = 10; f.duration = 0.5f; f.loop = true; f.maxParticles = 100; });
        fx.Play();
        for (int i = 0; i < 60; i++) world.Frame(Dt); // 1 s: two more cycles began
        Assert.Equal(15, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
        // One more frame shows that a stopped loop does not begin another cycle.
        world.Frame(Dt);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void A_rate_emits_that_many_per_second_of_duration_and_never_more_than_the_cap()
    {
        using var world = new World();
        // With no burst only the rate counts: 30 a second for 1 s. The 5 s lifetime keeps them
        // alive through the 1.5 s stepped here, the last third of which must add nothing.
        var fx = Effect(world, f => { f.burstCount = 0; f.rate = 30; f.duration = 1; f.lifetime = 5; });
        fx.Play();
        for (int i = 0; i < 90; i++) world.Frame(Dt);
        // One short is allowed, as rounding at the end of the duration may lose the last particle.
        Assert.InRange(fx.ParticleCount, 29, 30);
        Assert.False(fx.IsEmitting);

        var capped = Effect(world, f => { f.burstCount = 50; f.maxParticles = 8; });
        capped.Play();
        Assert.Equal(8, capped.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_local_particles_move_with_their_object()
    {
        using var world = new World();
        var fx = Effect(world, f => { f.burstCount = 1; f.startSpeed = 0; f.gravity = 1; f.lifetime = 5; });
        fx.Play();
        for (int i = 0; i < 30; i++) world.Frame(Dt);
        // Falling over 1 m from rest in 0.5 s takes more than 8 m/s², so a gravity of 1 is a share
        // of a stronger pull; 1 m/s² would give only about 0.125 m.
        Assert.True(fx.WorldPosition(fx.Particles[0]).Y < -1f);

        var local = Effect(world, f => { f.burstCount = 1; f.startSpeed = 0; f.worldSpace = false; f.lifetime = 5; });
        local.Play();
        // Moved after Play with no frame between, so the new place can only come from
        // WorldPosition applying the object's transform.
        local.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), local.WorldPosition(local.Particles[0]));
        var world2 = Effect(world, f => { f.burstCount = 1; f.startSpeed = 0; f.lifetime = 5; });
        world2.Play();
        world2.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(Vector3.Zero, world2.WorldPosition(world2.Particles[0]));
    }

    [Fact]
    public void Play_on_start_plays_and_hiding_the_object_stops_it()
    {
        using var world = new World();
        var fx = Effect(world, f => { f.playOnStart = true; f.burstCount = 3; f.lifetime = 5; });
        world.Frame(Dt);
        Assert.True(fx.IsPlaying);
        Assert.Equal(3, fx.ParticleCount);
        // The particles had 5 s to live, so only the hiding can have removed them, and it does so
        // without waiting for a frame.
        fx.Object.SetActive(false);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Particles_fly_within_the_spread_cone_around_forward()
    {
        using var world = new World();
        var fx = Effect(world, f => { f.burstCount = 200; f.spread = 20; f.maxParticles = 200; });
        // Turned before Play because a particle gets its velocity when emitted. The spread is
        // measured from the axis to the edge, so 20 allows a cone 40 degrees across.
        fx.Transform.Rotation = Rotations.LookRotation(Vector3.UnitX);
        fx.Play();
        foreach (var p in fx.Particles)
            Assert.True(Rotations.Angle(Vector3.UnitX, p.Velocity) <= 20.01f);
    }

    // A hazard set off in the middle of play shows an effect for the first time: that must not make garbage.
    [Fact]
    public void An_effects_first_play_allocates_nothing_its_buffer_is_made_when_it_starts()
    {
        using var world = new World();
        // Playing another effect first gets one-time costs, such as compiling the methods, out of
        // the way before the measurement.
        var warm = Effect(world, f => { f.burstCount = 12; f.maxParticles = 64; });
        var fx = Effect(world, f => { f.burstCount = 12; f.maxParticles = 200; });
        world.Frame(Dt);
        warm.Play();
        warm.Stop();
        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(12, fx.ParticleCount);
        // A cap raised later gets its room at the next play.
        fx.maxParticles = 300;
        // More than the 200 there was room for at the start, and under the new cap of 300, so a
        // count of 250 shows the buffer grew.
        fx.burstCount = 250;
        fx.Stop();
        fx.Play();
        Assert.Equal(250, fx.ParticleCount);
    }
}
