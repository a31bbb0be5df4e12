using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The settle question, the hint card and the settings panel stop the level behind them, and nothing behind them takes the pointer.</summary>
public class PausingPanelTests
{
    public enum Panel { SettleQuestion, HintCard, Settings }

    static void Open(ShippedGame game, Panel panel)
    {
        switch (panel)
        {
            case Panel.SettleQuestion:
                // Three full upper bars win the level, and the question comes up by itself.
                var gm = game.Gm;
                for (int i = 0; i < 3; i++)
                {
                    gm.gameCoins += gm.SliderControl!.maxScore;
                    gm.ADDCoins();
                }
                game.OnScreen("SettleButton");
                break;
            case Panel.HintCard:
                game.Tap("HintButton");
                break;
            case Panel.Settings:
                game.Tap("Settings");
                game.OnScreen("MasterVolume");
                break;
        }
        game.Frame();
    }

    /// <summary>Where every body, ship and fox stands, and the bar's state: what must not change while paused.</summary>
    static List<string> Snapshot(ShippedGame game)
    {
        var w = game.World;
        var lines = new List<string>();
        foreach (var body in w.FindAll<Body>()) lines.Add($"{body.Object.Path} {body.Transform.Position} {body.Transform.Rotation}");
        foreach (var ship in w.FindAll<EnemyShipControl>()) lines.Add($"{ship.Object.Path} {ship.Transform.Position} hp {ship.hp}");
        foreach (var cannon in w.FindAll<CannonScript>()) lines.Add($"{cannon.Object.Path} loaded {cannon.isLoaded}");
        var bar = game.Gm.SliderControl!;
        var display = w.FindFirst<GameStatusDisplay>()!;
        lines.Add($"bar {bar.Upslider!.value} {bar.Downslider!.value} {bar.scoreADDzz!.Elapsed} pulse {display.time}");
        lines.Add($"gun {w.FindFirst<GunControl>()!.gunLook}");
        lines.Add($"score {game.Gm.gameScore}");
        return lines;
    }

    [Theory]
    [InlineData(Panel.SettleQuestion)]
    [InlineData(Panel.HintCard)]
    [InlineData(Panel.Settings)]
    public void The_harbour_stands_still_under_the_panel_and_a_drag_under_it_turns_nothing(Panel panel)
    {
        using var game = new ShippedGame(seed: 4);
        game.EnterLevel(2);
        int shots = 0;
        qel_LineRender.OnShoot.Subscribe(() => shots++);
        // Ships under way, fruits in the cannons' mouths.
        var berry = game.World.Templates.Get("Fruit_one")!;
        foreach (var cannon in game.World.FindAll<CannonScript>())
            game.World.Clone(berry, cannon.Transform.Position + new Vector3(0, 1.0f, 0), Quaternion.Identity);
        game.Frame(180);

        Open(game, panel);
        Assert.True(game.World.Pause.IsPaused);
        var before = Snapshot(game);
        game.Frame(120);
        Assert.Equal(before, Snapshot(game));

        // A drag over the aim pad, as a player aiming would, then a release.
        var pad = game.OnScreen("AimPad");
        game.Pointer.Press(pad);
        for (int i = 0; i < 20; i++) { game.Pointer.MoveBy(new Vector2(-8, 5)); game.Frame(); }
        game.Pointer.Release();
        game.Frame(5);
        Assert.Equal(0, shots);
        var gun = game.World.FindFirst<GunControl>()!;
        Assert.Equal(before.Single(l => l.StartsWith("gun ")), $"gun {gun.gunLook}");
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void Settling_or_playing_on_lets_the_level_go_on()
    {
        using var game = new ShippedGame(seed: 4);
        game.EnterLevel(2);
        Open(game, Panel.SettleQuestion);
        game.Tap("KeepButton");
        Assert.False(game.World.Pause.IsPaused);
        var before = Snapshot(game);
        game.Frame(60);
        Assert.NotEqual(before, Snapshot(game));
    }
}
