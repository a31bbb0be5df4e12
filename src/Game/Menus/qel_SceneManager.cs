using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A scene-change button: loads its scene, and once the new scene has loaded settles the coins of the game
/// just left (when <see cref="saveData"/> is set) and puts the game manager into the state of the new scene.
/// The handler runs after this button was destroyed with its scene, so it reads only its own two fields.
/// </summary>
public class qel_SceneManager : Component
{
    public int sceneIndex = 1;
    // 是否加金币
    public bool saveData = true;
    /// <summary>Set by code (the command line's --scene, the random-input player) to enter a level that is still locked: the lock is the menu's business.</summary>
    [RuntimeOnly] public bool ignoreLock;

    bool _waiting;

    /// <summary>
    /// Enters a scene from code the way a scene button enters it (game state, HUD): the command line's --scene, the
    /// random-input player, the bench, tests. It loads at the end of the frame. A locked level opens all the same,
    /// since whoever asks by number has chosen it; <paramref name="saveData"/> settles the coins of the game left.
    /// </summary>
    public static qel_SceneManager Enter(World world, int buildIndex, bool saveData = false, string name = "SceneDoor")
    {
        var door = world.CreateObject(name).AddComponent<qel_SceneManager>();
        door.sceneIndex = buildIndex;
        door.saveData = saveData;
        door.ignoreLock = true;
        door.SceneChange();
        return door;
    }

    /// <summary>True between a press and the load it asked for.</summary>
    public bool IsWaitingForLoad => _waiting;

    public void SceneChange()
    {
        // A second press before the load lands would settle twice.
        if (_waiting) return;
        var world = World;
        int count = world.SceneSource?.SceneCount ?? 0;
        if (sceneIndex < 0 || sceneIndex >= count)
        {
            Log.Error($"{Object.Path}: no scene with build index {sceneIndex}");
            return;
        }
        // Retry on the results of the day's run plays that run again, seeded as the first time: the same fruits in the
        // same order, its own level even when still locked. (Code entries set ignoreLock, the run's own entry too.)
        if (!ignoreLock && DailyRun.Current(world) is { } daily && sceneIndex == daily.level && world.ActiveSceneIndex == daily.level)
        {
            _waiting = true;
            // Broken content fails the load: the button works again.
            world.OnNextLoad((_, _) => _waiting = false, _ => _waiting = false);
            DailyRun.Start(world, daily.date);
            return;
        }
        // A level above the highest unlocked one stays shut, whichever button asks (a next-level button after a loss).
        var gm = qel_GameManager._instance;
        if (!ignoreLock && sceneIndex > 0 && gm.IsAlive() && sceneIndex > gm.canGoScene)
        {
            Log.Info($"{Object.Path}: level {sceneIndex} is locked (unlocked up to {gm.canGoScene})");
            return;
        }
        world.LoadScene(sceneIndex);
        _waiting = true;
        // Broken content fails the load: stop waiting, so the button works again and nothing settles later.
        world.OnNextLoad(OnSceneLoaded, _ => _waiting = false);
    }

    public void OnSceneLoaded(SceneInfo scene, LoadMode mode)
    {
        var gm = qel_GameManager._instance;
        if (saveData && gm.IsAlive()) gm.CountCoins();
        _waiting = false;

        if (!gm.IsAlive()) return;
        gm.gameCoins = 0;
        // The scene that actually loaded decides: another button may have asked for a different one in the same frame.
        if (scene.BuildIndex > 0)
        {
            gm.gameState = GameState.Runing;
            gm.FindGameObject();
        }
        else gm.gameState = GameState.Ready;
    }
}
