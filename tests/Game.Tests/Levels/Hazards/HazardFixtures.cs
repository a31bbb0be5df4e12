using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>Code-built hazard pieces in a level of the test loop (so the sound manager is there): bodies, templates, effects.</summary>
static class HazardFixtures
{
    public const float Step = GameClock.FixedStep;

    public static World InLevel()
    {
        var world = LoopFixtures.StartGame(out _);
        LoopFixtures.EnterLevel(world, 1);
        return world;
    }

    /// <summary>A weightless ball at rest (or moving), brought into the world.</summary>
    public static Body Ball(World world, Vector3 at, string name = "Ball", float mass = 1f)
    {
        var ball = world.CreateDetached(name);
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        var body = ball.AddComponent<Body>();
        body.useGravity = false;
        body.mass = mass;
        world.Bring(ball);
        return body;
    }

    /// <summary>A template (kept in the world's templates) with a body, so its clones can be thrown.</summary>
    public static SceneObject Template(World world, string name, bool body = true)
    {
        if (world.Templates.Get(name) is { } known) return known;
        var t = world.CreateDetached(name);
        if (body)
        {
            t.AddComponent<SphereCollider>().radius = 0.1f;
            t.AddComponent<Body>().useGravity = false;
        }
        world.Templates.Add(name, t);
        return t;
    }

    /// <summary>A particle effect on a child of <paramref name="parent"/>.</summary>
    public static ParticleEffect Effect(World world, SceneObject parent, string name)
    {
        var o = world.CreateDetached(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<ParticleEffect>();
    }

    public static int Alive(World world, string name) => world.Objects.Count(o => o.Name == name && o.IsAlive());

    public static void Frames(World world, int n) => TestFrames.Run(world, n, Step);

    public static void Run(World world, float seconds) => TestFrames.RunFor(world, seconds, Step);

    public static long Figure(World world, string name) => (long)(world.Report.Value(name) ?? -1);

    public static AudioSource CallSource => SoundManager.Instance!.sfxSource!;
    public static AudioSource AdvancedSource => SoundManager.Instance!.advancedSfxSource!;
}
