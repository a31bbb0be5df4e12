using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped content, started at the main menu and driven through the pointer as a person plays it.</summary>
class ShippedGame : IDisposable
{
    public readonly World World;
    public readonly ScriptedInput Pointer = new();

    /// <param name="hintsSeen">false: every level opens its hint card on the first entry, as on a first run</param>
    /// <param name="store">saved progress to start from (default: a fresh one in memory)</param>
    public ShippedGame(int seed, bool hintsSeen = true, PersistentStore? store = null)
    {
        World = TestWorlds.New(seed);
        if (store != null) World.Store = store;
        // Most tests play the level itself, not its first-entry card.
        if (hintsSeen)
            for (int level = 1; level <= qel_GameManager.LevelCount; level++) World.Store.SetInt(LevelHint.SeenKey(level), 1);
        ComponentTypes.Register(GameAssembly.Assembly);
        World.InputSource = Pointer;
        ContentLibrary.Load(ContentPaths.FindContentRoot(), World);
        World.LoadSceneNow(0);
        Frame();
    }

    public qel_GameManager Gm => qel_GameManager._instance!;
    public void Frame(int n = 1) => TestFrames.Run(World, n, TestWorlds.Frame);
    /// <summary>Where the named element is now: tests change the game between frames, so it lays out first.</summary>
    public Vector2 OnScreen(string name)
    {
        World.Ui.Layout();
        return World.Ui.FindElementOnScreen(name) ?? throw new Xunit.Sdk.XunitException($"no \"{name}\" on screen");
    }

    /// <summary>Presses and releases the pointer on a UI element, a frame each.</summary>
    public void Tap(string name)
    {
        Pointer.Press(OnScreen(name));
        Frame();
        Pointer.Release();
        Frame();
    }

    /// <summary>
    /// Goes into a level as a menu button does (saving nothing), with the levels
    /// up to it (or up to <paramref name="unlockTo"/>, when further) unlocked.
    /// </summary>
    public void EnterLevel(int buildIndex, int unlockTo = 0)
    {
        int unlocked = Math.Max(buildIndex, unlockTo);
        if (Gm.canGoScene < unlocked) Gm.canGoScene = unlocked;
        qel_SceneManager.Enter(World, buildIndex, saveData: false, name: "Door");
        Frame(2);
    }

    public void Dispose() => World.Dispose();
}
