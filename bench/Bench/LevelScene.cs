using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Bench;

/// <summary>
/// A level as a player meets it: the main menu, then the level entered as a menu button enters it, then a heap
/// of fruits of mixed kinds dropped onto the level's play area (whatever stands at the middle of the level:
/// the orchard's table, a ship's deck) from the fruit templates.
/// </summary>
public static class LevelScene
{
    public const int Fruits = 200;
    /// <summary>The game's own frame time: it asks for 1145 frames per second.</summary>
    public const float FrameTime = 1f / 1145f;
    /// <summary>Half the width of the square the fruits are dropped over.</summary>
    const float Half = 4f;

    static readonly string[] Kinds = { "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven" };
    static bool _registered;

    /// <summary>A world with the level of that build index loaded and running, before any fruit is dropped.</summary>
    public static World Open(int level, int seed = 1)
    {
        if (!_registered) { ComponentTypes.Register(FruitVolley.Game.GameAssembly.Assembly); _registered = true; }
        var world = new World(new Logger(), seed);
        FruitVolley.Game.GameAssets.Install(world.Assets);
        world.InputSource = new ScriptedInput();
        world.SceneSource = ContentLibrary.Load(ContentPaths.FindContentRoot(), world);
        world.LoadSceneNow(0);
        // The bench plays any level, unlocked or not. Its hint card, open at a first visit, would hold the level
        // still (no steps: the fruits hang where they were dropped) until a tap.
        world.Store.SetInt(FruitVolley.Game.LevelHint.SeenKey(level), 1);
        FruitVolley.Game.qel_SceneManager.Enter(world, level, saveData: false, name: "StartScene");
        // The level loads at the end of the first frame; a few more let its starts and layout run.
        for (int i = 0; i < 10; i++) world.Frame(FrameTime);
        if (world.ActiveSceneIndex != level) throw new InvalidOperationException($"level {level} did not load");
        // Fruits that roll off the open sides cost balance; enough of them end the game and the sweep clears the
        // table. Merges earn it; three full bars win, and the won level's question pauses the world (no steps, no
        // scene updates) for the rest of the run. The heap in play is the load being measured, so the balance bar
        // gets a floor and a top out of reach.
        var bar = world.FindFirst<FruitVolley.Game.SliderControl>();
        if (bar != null) { bar.failScore = 1_000_000; bar.maxScore = 1_000_000; }
        return world;
    }

    /// <summary>The level's name as its scene file gives it ("1-Orchard").</summary>
    public static string Name(World world) => world.SceneSource?.SceneName(world.ActiveSceneIndex) ?? $"level {world.ActiveSceneIndex}";

    /// <summary>Height of what stands at the middle of the level (a ray from high above), or null when nothing does.</summary>
    public static float? Surface(World world)
    {
        world.Physics.SyncTransforms();
        return world.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out var hit) ? hit.Point.Y : null;
    }

    /// <summary>
    /// Drops <see cref="Fruits"/> fruits in layers of 6 x 6 over the middle of the level, mostly the small kinds
    /// (as a player fires them) with every ninth one bigger, so same kinds touch and merge as the heap settles.
    /// </summary>
    public static void DropFruits(World world)
    {
        const float spacing = 1.25f;
        float floor = Surface(world) ?? 0f;
        for (int i = 0; i < Fruits; i++)
        {
            int x = i % 6, z = (i / 6) % 6, layer = i / 36;
            int kind = i % 9 == 8 ? 5 + (i / 9) % 2 : (i * 7 + layer) % 5;
            var template = world.Templates.Get("Fruit_" + Kinds[kind])
                ?? throw new InvalidOperationException($"no template Fruit_{Kinds[kind]}");
            var position = new Vector3((x - 2.5f) * spacing, floor + 0.4f + layer * spacing, (z - 2.5f) * spacing);
            world.Clone(template, position, template.Transform.Rotation);
        }
    }

    /// <summary>
    /// Four unseen walls, 4 high, round the middle of the level (and a floor where nothing stands there), so the
    /// heap stays in play instead of rolling off: the load stays near 200 fruits (less only by merges).
    /// </summary>
    public static void BuildPen(World world)
    {
        var found = Surface(world);
        float floor = found ?? 0f;
        var pen = world.CreateObject("BenchPen");
        var walls = new List<(Vector3 Position, Vector3 Size)>
        {
            (new(0, floor + 2, Half + 0.4f), new(2 * Half + 1.2f, 4, 0.4f)), (new(0, floor + 2, -Half - 0.4f), new(2 * Half + 1.2f, 4, 0.4f)),
            (new(Half + 0.4f, floor + 2, 0), new(0.4f, 4, 2 * Half + 1.2f)), (new(-Half - 0.4f, floor + 2, 0), new(0.4f, 4, 2 * Half + 1.2f)),
        };
        if (found == null) walls.Add((new(0, -0.2f, 0), new(2 * Half + 1.2f, 0.4f, 2 * Half + 1.2f)));
        foreach (var (position, size) in walls)
        {
            var wall = world.CreateObject("Wall", pen.Transform);
            wall.Transform.Position = position;
            wall.AddComponent<BoxCollider>().size = size;
        }
    }

    /// <summary>Live fruits in the world.</summary>
    public static int CountFruits(World world)
    {
        int n = 0;
        foreach (var o in world.Objects)
            if (o.ActiveInHierarchy && o.Tag == "Fruit" && o.Transform.Parent == null) n++;
        return n;
    }
}
