using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

static class TestWorlds
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh world with the game's clips and no class-wide game state left over from another test.</summary>
    public static World New(int seed = 1)
    {
        ClassEvents.ClearAll(GameAssembly.Assembly);
        var world = new World(seed: seed);
        GameAssets.Install(world.Assets);
        return world;
    }

    /// <summary>A detached manager object with item entries 0 .. itemCount-1 as children.</summary>
    public static SceneObject ManagerObject(World world, int itemCount = 3, SceneObject?[]? fruits = null)
    {
        var root = world.CreateDetached("GameManager");
        var gm = root.AddComponent<qel_GameManager>();
        gm.MaxType = FruitType.eleven;
        if (fruits != null) gm.fruits = fruits;
        for (int i = 0; i < itemCount; i++) gm.items.Add(ItemEntry(root, i));
        return root;
    }

    /// <summary>A new object under <paramref name="parent"/>, at that local position.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        var o = parent.World.CreateDetached(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public static ItemSystem ItemEntry(SceneObject manager, int id)
    {
        var obj = manager.World.CreateDetached("Item" + id);
        obj.Transform.SetParent(manager.Transform, false);
        var entry = obj.AddComponent<ItemSystem>();
        entry.itemID = id;
        return entry;
    }

    /// <summary>A world whose scene 0 holds a manager and whose scene 1 is an empty level; scene 0 is loaded and started.</summary>
    public static World WithManager(out qel_GameManager gm, int itemCount = 3)
    {
        var world = New();
        world.SceneSource = new CodeScenes()
            .Add(w => new[] { ManagerObject(w, itemCount) })
            .Add(w => new[] { w.CreateDetached("Level") });
        world.LoadSceneNow(0);
        world.Frame(Frame);
        gm = qel_GameManager._instance!;
        return world;
    }
}
