using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped Highway, entered from the shipped main menu.</summary>
public class HighwayPlayTests
{
    sealed class Game() : ShippedGame(seed: 4)
    {
        public void EnterHighway()
        {
            Gm.canGoScene = 3;
            var door = World.CreateObject("Door").AddComponent<qel_SceneManager>();
            door.sceneIndex = 3;
            door.saveData = false;
            door.SceneChange();
            Frame(2);
        }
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

        var fruit = game.World.Clone(game.World.Templates.Get("Fruit_three")!, bed.Transform.TransformPoint(new Vector3(1, 1.2f, -1)), Quaternion.Identity);
        game.Frame(60);
        Assert.Same(bed.Transform, fruit.Transform.Parent);

        var truckFrom = truck.Transform.Position;
        var inBed = bed.Transform.InverseTransformPoint(fruit.Transform.Position);
        float travelled = 0;
        var last = truckFrom;
        int carried = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            game.Frame();
            float step = Vector3.Distance(last, truck.Transform.Position);
            last = truck.Transform.Position;
            // Until a strong jolt throws it, the fruit keeps its place in the bed wherever the truck goes.
            if (shake.ShakeLevel == 0)
            {
                carried++;
                travelled += step;
                Assert.Same(bed.Transform, fruit.Transform.Parent);
                Assert.True(Vector3.Distance(inBed, bed.Transform.InverseTransformPoint(fruit.Transform.Position)) < 0.3f,
                    $"frame {i}: the fruit moved in the bed from {inBed} to {bed.Transform.InverseTransformPoint(fruit.Transform.Position)}");
            }
        }
        Assert.True(carried > 60 * 4, $"carried for {carried} frames only");
        Assert.True(travelled > 0.5f, $"the truck drove {travelled} with the fruit");
        Assert.True(fruit.IsAlive());
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
