using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using QEL;

namespace FruitVolley.Game.Tests;

/// <summary>Code-built wildlife pieces: a walkable floor, a fox, a bird, balls to throw and bodies to push.</summary>
static class WildlifeFixtures
{
    public const float Step = GameClock.FixedStep;

    /// <summary>A 16 x 16 floor with its top at y 0 and a surface baked over it.</summary>
    public static SceneObject Floor(World world)
    {
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.25f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(16, 0.5f, 16);
        var surface = world.CreateObject("Surface").AddComponent<NavSurface>();
        surface.size = new Vector3(16, 6, 16);
        return floor;
    }

    /// <summary>
    /// A fox template's worth, brought into the world: a root, and under it the body object with the fox, a box
    /// collider, a body and an agent (unless <paramref name="agent"/> is false), the detection sphere and the mouth.
    /// </summary>
    public static FOX Fox(World world, Vector3 at, float fullness, bool agent = true, bool body = true, Action<FOX>? setup = null)
    {
        var root = world.CreateDetached("Fox");
        root.Transform.Position = at;
        var obj = TestWorlds.Child(root, "FoxBody");
        obj.Tag = "Animal";
        var fox = obj.AddComponent<FOX>();
        if (body)
        {
            obj.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.5f, 1f);
            obj.GetComponent<BoxCollider>()!.center = new Vector3(0, 0.35f, 0);
            var b = obj.AddComponent<Body>();
            b.mass = 3;
            b.isKinematic = !agent;
        }
        if (agent)
        {
            var nav = obj.AddComponent<NavAgent>();
            nav.speed = 2;
            fox.navMA = nav;
        }
        var sphere = TestWorlds.Child(obj, "DetectSphere").AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 2.5f;
        fox.DetectSphere = sphere;
        var mouth = TestWorlds.Child(obj, "Mouth");
        mouth.Transform.LocalPosition = new Vector3(0, 0.45f, 0.6f);
        fox.Mouth = mouth;
        fox.init_speed = 2;
        fox.fullness = fullness;
        fox.fruitType_Min = FruitType.one;
        fox.fruitType_Max = FruitType.eleven;
        setup?.Invoke(fox);
        world.Bring(root);
        return fox;
    }

    /// <summary>A weightless ball flying at <paramref name="velocity"/>.</summary>
    public static SceneObject Throw(World world, Vector3 from, Vector3 velocity, float radius = 0.2f, string tag = "Untagged")
    {
        var ball = world.CreateDetached("Ball");
        ball.Tag = tag;
        ball.Transform.Position = from;
        ball.AddComponent<SphereCollider>().radius = radius;
        var body = ball.AddComponent<Body>();
        body.useGravity = false;
        world.Bring(ball);
        body.Velocity = velocity;
        return ball;
    }

    /// <summary>A body template with no collider work to do but exist: debris, pieces.</summary>
    public static SceneObject DebrisTemplate(World world, string name, bool gravity = true)
    {
        var t = world.CreateDetached(name);
        t.AddComponent<SphereCollider>().radius = 0.1f;
        t.AddComponent<Body>().useGravity = gravity;
        return t;
    }

    /// <summary>A static box standing on the floor, brought into the world with its component.</summary>
    public static T Prop<T>(World world, string name, Vector3 at, Vector3 size, Action<T>? setup = null) where T : Component, new()
    {
        var o = world.CreateDetached(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().size = size;
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        world.Bring(o);
        return c;
    }

    public static void Run(World world, float seconds) => TestFrames.RunFor(world, seconds, Step);

    public static int Count(this Logger.LogCapture log, string line) => log.Lines.Count(l => l.Text == line);
}
