using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class AimPathReachTests
{
    // Every aim a player can hold, turned all the way round and from well below level to nearly straight up,
    // ends its drawn path on something with the marker on it.
    public static TheoryData<int> Levels => new(Enumerable.Range(1, qel_GameManager.LevelCount));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_aim_in_a_shipped_level_ends_its_path_on_something(int level)
    {
        using var game = new ShippedGame(seed: 3);
        game.Gm.canGoScene = level;
        game.World.Find("PlayButton")!.GetComponent<qel_SceneManager>()!.sceneIndex = level;
        game.Tap("PlayButton");
        game.Frame(2);
        Assert.Equal(level, game.World.ActiveSceneIndex);

        var launcher = game.World.FindFirst<qel_LineRender>()!;
        var gun = game.World.FindFirst<GunControl>()!;
        launcher.AddLock();
        var misses = new List<string>();
        for (int yaw = 0; yaw < 360; yaw += 30)
            for (int pitch = -40; pitch <= 66; pitch += 13)
            {
                gun.gunLook = new Vector2(yaw, pitch);
                game.Frame();
                if (!launcher.markerInstance!.ActiveSelf) misses.Add($"yaw {yaw} pitch {pitch}");
            }
        Assert.True(misses.Count == 0, $"paths that meet nothing: {string.Join(", ", misses)}");
    }
}
