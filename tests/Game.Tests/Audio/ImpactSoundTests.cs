/*
 * Drops bodies onto a floor or into a trigger zone and counts what the sound manager's sources
 * start. Physics contacts reach the manager through CollisionAudio on the ball and TriggerAudio on
 * the zone. Counts are compared with a reading taken just before the action, so sounds from
 * starting the game do not matter.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class ImpactSoundTests
{
    static SoundManager Sound => SoundManager.Instance!;

    /// <summary>
    /// Built detached and brought in last, so the ball enters the world with its components and
    /// position already set.
    /// </summary>
    static (SceneObject Ball, Body Body) Ball(World world, Vector3 at)
    {
        var o = world.CreateDetached("Ball");
        var body = o.AddComponent<Body>();
        o.AddComponent<SphereCollider>().radius = 0.3f;
        o.AddComponent<CollisionAudio>();
        o.Transform.Position = at;
        world.Bring(o);
        return (o, body);
    }

    static void Floor(World world)
    {
        var f = world.CreateObject("Floor");
        f.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        // The box is 1 high, so its top lies at y = 0.
        f.Transform.Position = new Vector3(0, -0.5f, 0);
    }

    [Theory]
    // drop speed (units per second downward), sound?
    [InlineData(2f, false)]
    [InlineData(4.5f, false)]
    [InlineData(8f, true)]
    public void Only_a_hard_impact_plays_call_sound_zero(float speed, bool plays)
    {
        using var world = StartGame(out _);
        Floor(world);
        // With a radius of 0.3 the ball starts 0.05 above the floor, and without gravity it lands
        // at the speed given.
        var (_, body) = Ball(world, new Vector3(0, 0.35f, 0));
        body.useGravity = false;
        body.Velocity = new Vector3(0, -speed, 0);
        int before = Sound.sfxSource!.StartCount;

        Run(world, 0.3f);

        Assert.Equal(plays ? before + 1 : before, Sound.sfxSource.StartCount);
        if (plays) Assert.Same(Sound.callAudioSource[0], Sound.sfxSource.LastStartedClip);
    }

    [Fact]
    public void A_second_hard_impact_within_the_cool_down_is_silent_and_one_after_it_plays()
    {
        using var world = StartGame(out _);
        Floor(world);
        var (ball, body) = Ball(world, new Vector3(0, 0.35f, 0));
        body.useGravity = false;
        // Lifts the ball 0.3 clear of the floor and sends it down at 8, so contact follows about
        // 0.04 s later.
        void Hit()
        {
            body.Velocity = Vector3.Zero;
            ball.Transform.Position = new Vector3(0, 0.6f, 0);
            body.Velocity = new Vector3(0, -8, 0);
        }
        int before = Sound.sfxSource!.StartCount;
        Hit();
        Run(world, 0.2f);
        Hit();
        Run(world, 0.2f);
        Assert.Equal(before + 1, Sound.sfxSource.StartCount);
        // The third hit starts 0.7 s after the first, the second only 0.2 s, so the cool-down must
        // end between the two.
        Run(world, 0.3f);
        Hit();
        Run(world, 0.2f);
        Assert.Equal(before + 2, Sound.sfxSource.StartCount);
    }

    [Fact]
    public void A_body_entering_a_sound_zone_plays_its_advanced_sound()
    {
        using var world = StartGame(out _);
        var zone = world.CreateDetached("Splash");
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 1, 4);
        zone.AddComponent<TriggerAudio>();
        world.Bring(zone);
        // The ball's underside is 1.2 above the zone's top at 0.5, and gravity stays on to carry
        // it in within the second.
        var (_, body) = Ball(world, new Vector3(0, 2, 0));
        int before = Sound.advancedSfxSource!.StartCount;

        Run(world, 1f);

        Assert.Equal(before + 1, Sound.advancedSfxSource.StartCount);
        Assert.Same(Sound.callAudioSource[6], Sound.advancedSfxSource.LastStartedClip);
    }
}
