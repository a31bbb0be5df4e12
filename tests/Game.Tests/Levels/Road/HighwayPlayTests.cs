/*
 * Plays the shipped Highway scene and watches the truck, its bed and the scenery over many frames,
 * instead of calling their methods one by one. The tests share the nested Game, which starts the
 * shipped game and enters level 3; from there they find components in the world and step frames.
 * One rides a fruit in the bed, one records the truck's wandering, and one drops things beside the
 * truck and waits for them to be carried off.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.RoadFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped Highway, entered from the shipped main menu.</summary>
public class HighwayPlayTests
{
    /// <summary>
    /// The seed is fixed so that the random draws repeat from run to run.
    /// </summary>
    sealed class Game() : ShippedGame(seed: 4)
    {
        public void EnterHighway() => EnterLevel(3);
    }

    [Fact]
    public void A_fruit_dropped_into_the_bed_rides_with_the_truck_for_a_few_seconds()
    {
        using var game = new Game();
        game.EnterHighway();
        Assert.Equal(3, game.World.ActiveSceneIndex);
        var truck = game.World.FindFirst<TruckMoveControl>()!;
        var bed = game.World.FindFirst<RearTrunkC>()!;
        var shake = game.World.FindFirst<TruckShakeControl>()!;
        // Jolts only bounce the tires here: a strong one would throw the fruit out, which is not what this is about.
        shake.level_Two = 0;
        shake.level_Three = 0;

        // The offset is in the bed's own space, so the fruit starts over the bed wherever the
        // scene puts the truck. The 60 frames that follow give it a second to land and be taken
        // in.
        var fruit = game.World.Clone(game.World.Templates.Get("Fruit_three")!, bed.Transform.TransformPoint(new Vector3(1, 1.2f, -1)), Quaternion.Identity);
        game.Frame(60);
        Assert.Same(bed.Transform, fruit.Transform.Parent);

        // The truck sets off within its longest pause; the fruit keeps its place in the bed wherever the truck goes.
        var inBed = bed.Transform.InverseTransformPoint(fruit.Transform.Position);
        var last = truck.Transform.Position;
        float travelled = 0;
        for (int i = 0; i < 60 * 9; i++)
        {
            game.Frame();
            // Summing the step lengths counts driving back and forth too; start and end alone
            // could lie close together.
            travelled += Vector3.Distance(last, truck.Transform.Position);
            last = truck.Transform.Position;
            Assert.Same(bed.Transform, fruit.Transform.Parent);
            Assert.True(Vector3.Distance(inBed, bed.Transform.InverseTransformPoint(fruit.Transform.Position)) < 0.3f,
                $"frame {i}: the fruit moved in the bed from {inBed} to {bed.Transform.InverseTransformPoint(fruit.Transform.Position)}");
        }
        Assert.True(travelled > 0.1f, $"the truck drove {travelled}");
        Assert.True(Figure(game.World, "jolts") >= 1);
        Assert.True(fruit.IsAlive());
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void The_truck_wanders_to_both_sides_of_its_strip_and_tilts_both_ways()
    {
        using var game = new Game();
        game.EnterHighway();
        var truck = game.World.FindFirst<TruckMoveControl>()!;
        var sides = new HashSet<int>();
        float minX = float.MaxValue, maxX = float.MinValue;
        bool wasMoving = false;
        for (int i = 0; i < 60 * 90; i++)
        {
            game.Frame();
            // The direction is read only in the frame where a move begins, so what it holds during
            // a pause does not count.
            if (truck.isMoving && !wasMoving) sides.Add(truck.direction);
            wasMoving = truck.isMoving;
            minX = MathF.Min(minX, truck.Transform.Position.X);
            maxX = MathF.Max(maxX, truck.Transform.Position.X);
        }
        Assert.Equal(new HashSet<int> { -1, 1 }, sides);
        // Room to both sides, but the tires stay inside the road's edge lines (at 7.3 either side of its middle).
        Assert.True(minX < -0.1f && maxX > 0.1f, $"the truck kept between x {minX} and {maxX}");
        // With 4.83 from the truck's position to the outside of its tires, its x may reach at most
        // 7.3 - 4.83 = 2.47 to either side.
        Assert.True(maxX + 4.83f < 7.3f && minX - 4.83f > -7.3f, $"the truck went out to x {minX} .. {maxX}");
    }

    [Theory]
    [InlineData("Fruit_two", -6f)]
    [InlineData("Fruit_two", 6f)]
    [InlineData("RandomBox", -6f)]
    [InlineData("RandomBox", 5.6f)]
    public void What_falls_onto_the_road_leaves_with_the_scenery_and_does_not_ride_beside_the_wheel(string template, float x)
    {
        using var game = new Game();
        game.EnterHighway();
        var scenery = game.World.Find("Scenery")!.GetComponent<SceneRetreat>()!;
        // Unit vector from the teleport point towards the target, the way the scenery passes; the
        // dot product below is then the distance the thing has travelled along it.
        var passing = Vector3.Normalize(scenery.commonTarget!.Position - scenery.teleportPoint!.Position);
        var thing = game.World.Clone(game.World.Templates.Get(template)!, new Vector3(x, -1.5f, 2f), Quaternion.Identity);
        var start = thing.Transform.Position;

        game.Frame(60);
        Assert.True(!thing.IsAlive() || Vector3.Dot(thing.Transform.Position - start, passing) > 3f,
            $"after a second the {template} is at {thing.Transform.Position}, from {start}");
        game.Frame(60 * 6);
        Assert.False(thing.IsAlive(), $"the {template} still lies at {thing.Transform.Position}");
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
