/*
 * Checks that a scene change whose builder throws leaves the running game as it was, and that the
 * same button works once the scene can be built. A press only takes effect in the frame after it,
 * so a frame is stepped before the results are read.
 */
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class SceneButtonTests
{
    [Fact]
    public void A_scene_that_cannot_be_built_leaves_the_button_working_and_settles_nothing_later()
    {
        // The second scene's builder captures this variable and reads it at load time, so clearing
        // it below makes the same scene loadable without a new world.
        bool broken = true;
        using var world = TestWorlds.New();
        world.SceneSource = new CodeScenes()
            .Add(w => new[] { TestWorlds.ManagerObject(w), Button(w) })
            .Add(w => broken
                ? throw new ContentException(ContentProblem.InFile("content/scenes/1-Orchard.json", "broken on purpose"))
                : new[] { w.CreateDetached("Level") });
        world.LoadSceneNow(0);
        world.Frame(TestWorlds.Frame);
        var gm = qel_GameManager._instance!;
        var button = world.Find("PlayButton")!.GetComponent<qel_SceneManager>()!;
        gm.gameScore = 1000;

        button.SceneChange();
        world.Frame(TestWorlds.Frame);
        Assert.Equal(0, world.ActiveSceneIndex);
        Assert.False(button.IsWaitingForLoad);
        Assert.Equal(1000, gm.gameScore); // nothing was settled

        broken = false;
        button.SceneChange();
        world.Frame(TestWorlds.Frame);
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.Equal(GameState.Runing, gm.gameState);
        Assert.Equal(0, gm.gameScore); // settled once, by the load that happened
    }

    static SceneObject Button(World world)
    {
        var obj = world.CreateDetached("PlayButton");
        // With saveData set, a completed load settles the score. That makes the score of 1000 the
        // witness: still there after the failed load, 0 after the good one.
        obj.AddComponent(new qel_SceneManager { sceneIndex = 1, saveData = true });
        return obj;
    }
}
