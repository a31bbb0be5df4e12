/*
 * Checks what a tap does on and beside an open panel, in the full ShippedGame. Open brings up the
 * asked panel and names a control whose presence on screen proves that it is still open. One test
 * presses points chosen by BackgroundPoints and expects the panel, the pause state and the scene
 * to stay as they were. The other presses a corner of the window and expects the panel to close
 * without anything behind it reacting.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>A tap on an open panel's own background does nothing: only the panel's controls act.</summary>
public class PanelBackgroundTests
{
    public enum Panel { MenuSettings, LevelSettings, KeysPage, ShopWindow, ShopResetQuestion, HintCard, SettleQuestion }

    /// <summary>Opens the panel; gives the path of its background element and the name of a control that shows while it is open.</summary>
    static (string background, string stillShown) Open(ShippedGame game, Panel panel)
    {
        switch (panel)
        {
            case Panel.MenuSettings:
                game.Tap("Settings");
                return ("Canvas/Settings/Panel", "MasterVolume");
            case Panel.LevelSettings:
                game.EnterLevel(1);
                game.Tap("Settings");
                return ("LevelRig/Canvas/Settings/Panel", "MasterVolume");
            case Panel.KeysPage:
                game.Tap("Settings");
                // The settings panel needs these frames to settle before a button on it can be
                // tapped where it comes to rest.
                game.Frame(40);
                game.Tap("KeysButton");
                return ("Canvas/Settings/Panel/Keys", "Reset");
            case Panel.ShopWindow:
                game.Tap("ShopButton");
                return ("Canvas/Shop/Panel/Window", "ResetButton");
            case Panel.ShopResetQuestion:
                game.Tap("ShopButton");
                game.Frame(40);
                game.Tap("ResetButton");
                return ("Canvas/Shop/Panel/Confirm/Box", "Yes");
            case Panel.HintCard:
                game.EnterLevel(1);
                game.Tap("HintButton");
                return ("LevelRig/Canvas/HintCard/Card", "HintOk");
            // Stands for SettleQuestion. Three full bars bring up the question, and maxScore is
            // read afresh on each pass, so every bar is filled by its own limit.
            default:
                game.EnterLevel(1);
                var gm = game.Gm;
                for (int i = 0; i < 3; i++)
                {
                    gm.gameCoins += gm.SliderControl!.maxScore;
                    gm.ADDCoins();
                }
                return ("LevelRig/Canvas/AskWindow", "SettleButton");
        }
    }

    /// <summary>Points on the background, clear of every control that sits on it, spread over it.</summary>
    static List<Vector2> BackgroundPoints(World world, UiElement background)
    {
        var area = background.ScreenRect;
        var controls = new List<Rect>();
        foreach (var e in background.Object.GetComponentsInChildren<UiElement>())
        {
            if (e == background || !e.Object.ActiveInHierarchy) continue;
            // Only buttons and sliders count as controls; labels and pictures on the panel are
            // treated as background and may be tapped.
            if (e.Object.GetComponent<Button>() == null && e.Object.GetComponent<Slider>() == null) continue;
            var r = e.ScreenRect;
            // A catcher reaching past the panel (taps beside it) is not on it.
            if (r.xMin < area.xMin - 1 || r.yMin < area.yMin - 1 || r.xMax > area.xMax + 1 || r.yMax > area.yMax + 1) continue;
            // Grows the control by 4 on each side: the corner moves back by 4 and the size gains
            // 8, so a point just beside a control is left out too.
            controls.Add(new Rect(r.x - 4, r.y - 4, r.width + 8, r.height + 8));
        }
        var points = new List<Vector2>();
        // Inner grid lines only, at twelfths of the width and eighths of the height, so no point
        // lies on the panel's edge: 11 x 7 = 77 candidates at most.
        for (int ix = 1; ix < 12; ix++)
            for (int iy = 1; iy < 8; iy++)
            {
                var p = new Vector2(area.x + area.width * ix / 12f, area.y + area.height * iy / 8f);
                if (!controls.Any(c => c.Contains(p))) points.Add(p);
            }
        // Every fifth free point is kept to limit the taps, at most 16 of 77. As a full column
        // holds 7 points, steps of 5 shift the row from column to column and keep the sample
        // spread out.
        return points.Where((_, i) => i % 5 == 0).ToList();
    }

    [Theory]
    [InlineData(Panel.MenuSettings)]
    [InlineData(Panel.LevelSettings)]
    [InlineData(Panel.KeysPage)]
    [InlineData(Panel.ShopWindow)]
    [InlineData(Panel.ShopResetQuestion)]
    [InlineData(Panel.HintCard)]
    [InlineData(Panel.SettleQuestion)]
    public void A_tap_on_the_background_leaves_the_panel_open(Panel panel)
    {
        using var game = new ShippedGame(seed: 5);
        var (path, stillShown) = Open(game, panel);
        game.Frame(40); // panels swing open: let them settle
        // The first part of the path is looked up by name in the world and the rest from its
        // transform: "LevelRig", then "Canvas/HintCard/Card".
        var background = game.World.Find(path.Split('/')[0])!.Transform.Find(path[(path.IndexOf('/') + 1)..])!.Object.GetComponent<UiElement>()!;
        // Taken after opening, so each tap is compared with the state the open panel itself set,
        // paused or not.
        bool paused = game.World.Pause.IsPaused;
        int scene = game.World.ActiveSceneIndex;
        var points = BackgroundPoints(game.World, background);
        // With too few points the loop below would prove little, and with none it would pass
        // without a single tap.
        Assert.True(points.Count >= 4, $"{points.Count} background points on {path}");

        foreach (var p in points)
        {
            game.Pointer.Press(p);
            game.Frame();
            game.Pointer.Release();
            // Thirty frames give a panel that was wrongly told to close the time to vanish before
            // the check.
            game.Frame(30);
            Assert.True(game.World.Ui.FindElementOnScreen(stillShown) != null, $"{panel}: a tap at {p} on the background closed it");
            Assert.Equal(paused, game.World.Pause.IsPaused);
            Assert.Equal(scene, game.World.ActiveSceneIndex);
        }
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(Panel.MenuSettings)]
    [InlineData(Panel.LevelSettings)]
    [InlineData(Panel.HintCard)]
    public void A_tap_beside_the_panel_closes_it_and_reaches_nothing_behind(Panel panel)
    {
        using var game = new ShippedGame(seed: 5);
        // The background path is not needed here; only the control that has to disappear is.
        var (_, stillShown) = Open(game, panel);
        game.Frame(40);
        int scene = game.World.ActiveSceneIndex;
        // The bottom left corner: the shop button in the menu, the item bag in a level.
        game.Pointer.Press(new Vector2(30, 30));
        game.Frame();
        game.Pointer.Release();
        game.Frame(40);
        Assert.Null(game.World.Ui.FindElementOnScreen(stillShown));
        // The game must be running again once the panel is closed, whereas a tap on the background
        // keeps the pause state as it was.
        Assert.False(game.World.Pause.IsPaused);
        Assert.Equal(scene, game.World.ActiveSceneIndex);
        Assert.Null(game.World.Ui.FindElementOnScreen("Window")); // the shop stayed shut
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
