using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Bench;

/// <summary>
/// What one merge allocates, piece by piece, in a settled world: the operations a merge runs, each measured on
/// its own with the main thread's allocation counter. What the physics engine allocates inside its own step
/// is left out; frames that carry an operation's aftermath are measured against the same frames without it.
/// </summary>
public static class MergeAnatomy
{
    public static void Print(World world)
    {
        var gm = qel_GameManager._instance ?? throw new InvalidOperationException("no game manager");
        var template = world.Templates.Get("Fruit_eleven")!;
        Console.WriteLine("one merge, piece by piece (bytes on the main thread, the physics engine's own share left out):");

        // Hold the heap's own merges off (as the cool-down between merges does), so the frames measured carry
        // only the piece being measured.
        gm.isCooling = true;
        Frames(world, 240);
        long baseline = Frames(world, 24);
        SceneObject? fruit = null;
        Report("cloning a fruit template (3 objects, 5 components)", Bytes(world, () => fruit = world.Clone(template, new Vector3(0, 6.5f, 0), Quaternion.Identity)));
        Report("its first 24 frames (start, joins the physics world), less the same frames' bytes before", Frames(world, 24) - baseline);
        Frames(world, 2 * 1145); // let it land
        Report("refreshing the HUD after a gain", Bytes(world, gm.ADDCoins));
        Report("the merge sound", Bytes(world, () => SoundManager.Instance?.PlayMergeSound()));
        Report("scheduling the cool-down call", Bytes(world, () => world.DelayedCalls.Schedule(gm, "CoolDown", 0)));
        long withCall = Frames(world, 1);
        Report("running it when due (the frame it runs in, less the next)", withCall - Frames(world, 1));
        gm.isCooling = true; // the call just ran ends the cool-down
        Report("destroying a fruit (the frame it goes in, less a quiet frame)", Bytes(world, () => { fruit!.Destroy(); world.Frame(LevelScene.FrameTime); }) - Frames(world, 1));
        Report("a whole merge through the game manager (two fruits of kind two meeting)", Bytes(world, () => gm.CombineNewFruit(FruitType.two, new Vector3(1, 7.5f, 1))));
    }

    static void Report(string what, long bytes) => Console.WriteLine($"  {what}: {bytes}");

    static long Bytes(World world, Action action)
    {
        long engine = world.Physics.EngineAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before - (world.Physics.EngineAllocatedBytes - engine);
    }

    static long Frames(World world, int n) => Bytes(world, () => { for (int i = 0; i < n; i++) world.Frame(LevelScene.FrameTime); });
}
