using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>A small truck built by code in a running level: a body with a cab and a rear, a bed on the rear, four tires. Its parts are colliders moved by code.</summary>
sealed class TruckRig
{
    public readonly SceneObject Root, Body, Head, Tail;
    public readonly RearTrunkC Bed;
    public readonly TruckShakeControl Shake;
    public readonly TireShakeControl[] Tires = new TireShakeControl[4];

    public TruckRig(World world, float throwForce = 5)
    {
        Root = world.CreateDetached("Truck");
        Body = TestWorlds.Child(Root, "Body", Vector3.Zero);
        Head = TestWorlds.Child(Body, "Head", new Vector3(0, 0, 3));
        Tail = TestWorlds.Child(Body, "Tail", new Vector3(0, 0, -2));
        var bed = TestWorlds.Child(Tail, "Bed", new Vector3(0, 1, 0));
        var floor = TestWorlds.Child(bed, "Floor", new Vector3(0, -0.1f, 0));
        floor.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);
        var volume = bed.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(3.8f, 2, 3.8f);
        volume.center = new Vector3(0, 1, 0);
        Bed = bed.AddComponent<RearTrunkC>();

        Shake = Root.AddComponent<TruckShakeControl>();
        Shake.rearTrunkC = Bed;
        Shake.truckHead = Head;
        Shake.truckTail = Tail;
        Shake.throwForce_Two = throwForce;
        Shake.throwForce_Three = throwForce;
        // Far off, so that no jolt of its own comes while a test runs.
        Shake.interval = new Vector2(1000, 1000);
        Shake.Tires = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            var tire = TestWorlds.Child(Root, "Tire" + i, new Vector3(i % 2 == 0 ? -2 : 2, -1, i < 2 ? 3 : -2));
            var feedback = tire.AddComponent<FeedbackPlayer>();
            feedback.effects.Add(new FeedbackEffect { kind = FeedbackKind.PositionShake, duration = 0.4f, amount = new Vector3(0, 0.2f, 0) });
            Tires[i] = tire.AddComponent<TireShakeControl>();
            Tires[i].TireShakeFeedback = feedback;
            Shake.Tires[i] = tire;
        }
        world.Bring(Root);
    }

    /// <summary>A ball with a body, weightless so that it waits where it is put.</summary>
    public static SceneObject Ball(World world, Vector3 at, string tag = "Fruit", float mass = 1, bool gravity = false)
    {
        var o = world.CreateDetached(tag + "Ball");
        o.Tag = tag;
        var body = o.AddComponent<Body>();
        body.mass = mass;
        body.useGravity = gravity;
        o.AddComponent<SphereCollider>().radius = 0.3f;
        o.Transform.Position = at;
        world.Bring(o);
        return o;
    }
}

static class RoadFixtures
{
    /// <summary>The test game (manager, sound manager) with level 3 entered.</summary>
    public static World InLevel(int seed = 1)
    {
        var world = StartGame(out _, seed: seed);
        EnterLevel(world, 3);
        return world;
    }

    public static long Figure(World world, string name) => (long)(world.Report.Value(name) ?? -1);
}
