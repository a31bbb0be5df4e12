using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>Naval pieces built by code inside a running level of the loop fixtures (game and sound managers live).</summary>
static class NavalFixtures
{
    /// <summary>The loop fixtures' game with level 2 entered; fruit templates of every kind fall under gravity.</summary>
    public static World Level(out qel_GameManager gm, out SceneObject[] fruits, int seed = 1)
    {
        var world = StartGame(out gm, maxScore: 100000, failScore: 100000, seed: seed);
        EnterLevel(world, 2);
        fruits = FruitFixtures.Templates(world, gravity: true);
        return world;
    }

    /// <summary>A weightless shell with its own explosion effect.</summary>
    public static SceneObject Shell(World world, string name = "Shell", string tag = "Bullet")
    {
        var shell = world.CreateDetached(name);
        shell.Tag = tag;
        var body = shell.AddComponent<Body>();
        body.useGravity = false;
        shell.AddComponent<SphereCollider>().radius = 0.2f;
        var script = shell.AddComponent<BulletScript>();
        var burst = world.CreateObject(name + "Burst");
        script.explosion = burst.AddComponent<ParticleEffect>();
        world.Bring(shell);
        return shell;
    }

    /// <summary>A fruit-fed cannon: a 1 × 1 × 1 loading trigger at <paramref name="at"/>, its muzzle 1.5 to the side, its own shell.</summary>
    public static CannonScript Cannon(World world, Vector3 at, string name = "Cannon")
    {
        var shell = Shell(world, name + "Shell");
        var o = world.CreateDetached(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().isTrigger = true;
        var cannon = o.AddComponent<CannonScript>();
        var muzzle = TestWorlds.Child(o, "Muzzle", new Vector3(1.5f, 0, 0));
        muzzle.AddComponent<ParticleEffect>();
        cannon.particle = muzzle;
        cannon.Bullet = shell;
        cannon.coolDownTime = 2;
        world.Bring(o);
        return cannon;
    }

    /// <summary>A fruit of the kind dropped from just above the point, falling into whatever is there.</summary>
    public static SceneObject DropFruit(World world, SceneObject[] fruits, FruitType kind, Vector3 at)
    {
        var fruit = FruitFixtures.Place(world, fruits[(int)kind], at + new Vector3(0, 1.2f, 0));
        fruit.GetComponent<Body>()!.Velocity = new Vector3(0, -3, 0);
        return fruit;
    }

    /// <summary>Loads the cannon by dropping a fruit of kind one into its mouth.</summary>
    public static void Load(World world, SceneObject[] fruits, CannonScript cannon)
    {
        DropFruit(world, fruits, FruitType.one, cannon.Transform.Position);
        Run(world, 0.5f);
        Xunit.Assert.True(cannon.isLoaded, "the cannon took the fruit");
    }

    /// <summary>
    /// An enemy ship: a kinematic 4 × 2 × 2 body at its fight position, entering from 6 units to its left,
    /// with two fires and an explosion. Its start-up hides it.
    /// </summary>
    public static EnemyShipControl EnemyShip(World world, string name, Vector3 fight, float hp = 10)
    {
        var o = world.CreateDetached(name);
        o.Transform.Position = fight;
        var body = o.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;
        o.AddComponent<BoxCollider>().size = new Vector3(4, 2, 2);
        var ship = o.AddComponent<EnemyShipControl>();
        ship.fightPosition = fight;
        ship.enterPosition = fight - new Vector3(6, 0, 0);
        ship.smoothTime = 0.2f;
        ship.hp = hp;
        ship.fireEffect = new SceneObject?[] { Fire(o, "Fire1"), Fire(o, "Fire2") };
        var explosion = world.CreateObject(name + "Explosion");
        explosion.AddComponent<ParticleEffect>();
        ship.explosion = explosion;
        world.Bring(o);
        return ship;
    }

    static SceneObject Fire(SceneObject ship, string name)
    {
        var fire = TestWorlds.Child(ship, name);
        fire.AddComponent<ParticleEffect>();
        fire.SetActive(false);
        return fire;
    }

    /// <summary>One collision: a weightless ball sent at the point from above; it is gone again after the hit.</summary>
    public static void Strike(World world, Vector3 at, string tag = "Untagged")
    {
        var ball = world.CreateDetached("Striker");
        ball.Tag = tag;
        ball.Transform.Position = at + new Vector3(0, 1.6f, 0);
        var body = ball.AddComponent<Body>();
        body.useGravity = false;
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        world.Bring(ball);
        body.Velocity = new Vector3(0, -12, 0);
        for (int i = 0; i < 12; i++) world.Frame(Frame);
        ball.Destroy();
        world.Frame(Frame);
    }

    /// <summary>Runs frames until the condition holds, at most the given game time; says whether it came.</summary>
    public static bool RunUntil(World world, Func<bool> condition, float seconds) =>
        TestFrames.RunUntil(world, condition, TestFrames.FramesIn(seconds, Frame), Frame);

    /// <summary>A figure of the report line; 0 while nothing has counted it.</summary>
    public static long Figure(World world, string name) => (long)(world.Report.Value(name) ?? 0);
}
