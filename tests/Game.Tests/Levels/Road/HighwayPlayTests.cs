using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.RoadFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped Highway, entered from the shipped main menu.</summary>
public class HighwayPlayTests
{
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
}
