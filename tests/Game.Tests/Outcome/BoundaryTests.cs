/*
 * Checks what happens to balls that leave the table, either onto a solid edge or into the trigger
 * zone above it. Ball, Edge and Zone build the pieces, Run lets a ball fall into one of them, and
 * the tests compare balance, score and whether the ball survived. The solid edge touches only the
 * balance, while the zone's result depends on the game state. At game over the zone also moves
 * down to collect the remaining fruit.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class BoundaryTests
{
    /// <summary>A small falling ball with a tag (and a fruit kind for "Fruit").</summary>
    static SceneObject Ball(World world, string tag, Vector3 at, FruitType kind = FruitType.one)
    {
        // Kept detached until the tag and kind are set, so the ball enters the world complete.
        var o = world.CreateDetached(tag + "Ball");
        o.Tag = tag;
        o.AddComponent<Body>();
        o.AddComponent<SphereCollider>().radius = 0.3f;
        if (tag == "Fruit") o.AddComponent<Talvo_Fruit>().fruitType = kind;
        o.Transform.Position = at;
        world.Bring(o);
        return o;
    }

    static SceneObject Edge(World world, float y)
    {
        var e = world.CreateObject("Edge");
        e.Transform.Position = new Vector3(0, y, 0);
        e.AddComponent<BoxCollider>().size = new Vector3(20, 0.5f, 20);
        e.AddComponent<edge>();
        return e;
    }

    /// <summary>
    /// The body is kinematic and without gravity, so the zone hangs at its height until game over,
    /// and the trigger lets balls pass into it without a bounce.
    /// </summary>
    static edgeUP Zone(World world, float y, float speed = 10)
    {
        var z = world.CreateDetached("Zone");
        z.Transform.Position = new Vector3(0, y, 0);
        var box = z.AddComponent<BoxCollider>();
        box.size = new Vector3(20, 1, 20);
        box.isTrigger = true;
        var body = z.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;
        var up = z.AddComponent<edgeUP>();
        up.speed = speed;
        world.Bring(z);
        return up;
    }

    /// <summary>
    /// A fruit costs 7 times its kind: 7 for one, 21 for three, 77 for eleven. An animal pays 50 to
    /// the balance alone, as the score stays at 40 in these rows.
    /// </summary>
    [Theory]
    // tag, kind, change of balance, removed?
    [InlineData("Fruit", FruitType.one, -7f, true)]
    [InlineData("Fruit", FruitType.three, -21f, true)]
    [InlineData("Fruit", FruitType.eleven, -77f, true)]
    [InlineData("Animal", FruitType.one, 50f, true)]
    [InlineData("NotDeletable", FruitType.one, 0f, false)]
    [InlineData("Untagged", FruitType.one, 0f, true)]
    public void The_solid_edge_charges_for_fruit_pays_for_animals_and_removes_all_but_the_undeletable(string tag, FruitType kind, float change, bool removed)
    {
        using var world = StartGame(out var gm, failScore: 1000);
        EnterLevel(world);
        gm.gameCoins = 100;
        gm.gameScore = 40;
        Edge(world, 0);
        var ball = Ball(world, tag, new Vector3(0, 1.5f, 0), kind);

        Run(world, 1.5f);

        Assert.Equal(100 + change, gm.gameCoins);
        Assert.Equal(40f, gm.gameScore);
        Assert.Equal(removed, !ball.IsAlive());
    }

    /// <summary>
    /// During play a fruit costs 7 times its kind and leaves the score alone. After game over it
    /// pays 5 times its kind to both, so three gives 15 and eleven 55. An animal pays 50 to both in
    /// either state.
    /// </summary>
    [Theory]
    // tag, kind, game over?, change of balance, change of score
    [InlineData("Fruit", FruitType.three, false, -21f, 0f)]
    [InlineData("Fruit", FruitType.three, true, 15f, 15f)]
    [InlineData("Fruit", FruitType.eleven, true, 55f, 55f)]
    [InlineData("Animal", FruitType.one, false, 50f, 50f)]
    [InlineData("Animal", FruitType.one, true, 50f, 50f)]
    public void The_top_zone_charges_or_pays_by_the_state_of_the_game(string tag, FruitType kind, bool over, float coins, float score)
    {
        using var world = StartGame(out var gm, failScore: 1000);
        EnterLevel(world);
        if (over) gm.gameState = GameState.GameOver; // the state alone, without the sweep
        Zone(world, 0);
        var ball = Ball(world, tag, new Vector3(0, 2f, 0), kind);

        Run(world, 1f);

        Assert.Equal((coins, score), (gm.gameCoins, gm.gameScore));
        Assert.False(ball.IsAlive());
    }

    /// <summary>
    /// The table's top is at y = 0 and the fruit rests out of the zone's reach until game over. At
    /// speed 10 the way from 6 to -20 takes 2.6 s, well inside the 4 s run. Kind two pays 5 * 2 =
    /// 10, and the constraints leave only vertical movement free.
    /// </summary>
    [Fact]
    public void At_game_over_the_zone_sweeps_down_collecting_fruit_and_stops_at_minus_twenty_once()
    {
        using var world = StartGame(out var gm, failScore: 1000);
        EnterLevel(world);
        var floor = world.CreateObject("Table");
        floor.AddComponent<BoxCollider>().size = new Vector3(8, 0.5f, 8);
        floor.Transform.Position = new Vector3(0, -0.25f, 0);
        var resting = Ball(world, "Fruit", new Vector3(0, 0.3f, 0), FruitType.two);
        var zone = Zone(world, 6, speed: 10);
        Run(world, 1f);
        Assert.True(resting.IsAlive());

        gm.OnGameOverEvent();
        Assert.True(zone.isGameOver);
        Assert.Equal(BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation,
            zone.GetComponent<Body>()!.constraints);
        Run(world, 4f);

        Assert.False(resting.IsAlive());
        Assert.Equal((10f, 10f), (gm.gameCoins, gm.gameScore));
        float y = zone.Transform.Position.Y;
        // The zone stops in the first frame that finds it at or below -20, so it may overshoot by
        // one frame's travel.
        Assert.InRange(y, -20f - 10f * Frame - 1e-3f, -20f);

        // A second game over must not restart the sweep, so the height is compared exactly.
        gm.OnGameOverEvent();
        Run(world, 1f);
        Assert.Equal(y, zone.Transform.Position.Y);
        // The zone has let go; the screen and the status display stay subscribed.
        Assert.Equal(0, qel_GameManager.OnGameOver.Count - world.FindAll<GameOverUI>().Count - world.FindAll<GameStatusDisplay>().Count);
    }
}
