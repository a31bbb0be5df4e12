/*
 * Checks where the settings panel and the shop window land on screen over a range of window sizes
 * and interface scales. SettingsCases and ShopCases cross Windows with Sizes to feed the theories,
 * Start prepares a game for one case, and RectOf reads an element's rectangle once the opening
 * swing is over. Edges are compared in screen units with a small slack for rounding. The last test
 * enlarges the coin pill and expects the shop window not to follow.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>
/// Where the big panels open: the settings panel hangs under the gear centred across the window, in the menu and
/// in a level; the shop window leaves the coin pill (bright above the dim) its own room.
/// </summary>
public class PanelPlacementTests
{
    /// <summary>
    /// Two windows are 16:9 and one is 4:3. Against 1280 x 720 the last is limited by its width:
    /// 1024 / 1280 = 0.8, while 768 / 720 is about 1.07.
    /// </summary>
    static readonly (int w, int h)[] Windows = { (1280, 720), (1920, 1080), (1024, 768) };
    static readonly float[] Sizes = { 0.8f, 1f, 1.25f, 1.5f };

    public static TheoryData<int, float, int, int> SettingsCases()
    {
        var data = new TheoryData<int, float, int, int>();
        // 3 windows x 4 sizes x 2 scenes = 24 cases. The values are added in the order of the
        // test's parameters: scene, scale, width, height.
        foreach (var (w, h) in Windows)
            foreach (var size in Sizes)
                foreach (var scene in new[] { 0, 1 })
                    data.Add(scene, size, w, h);
        return data;
    }

    /// <summary>
    /// Window size and interface scale are set before a level is entered, so its interface comes up
    /// under them; two frames then let the layout follow. The caller must dispose the game.
    /// </summary>
    static ShippedGame Start(int scene, float interfaceScale, int width, int height)
    {
        var game = new ShippedGame(seed: 3);
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Settings.InterfaceScale = interfaceScale;
        if (scene > 0) game.EnterLevel(scene);
        game.Frame(2);
        return game;
    }

    /// <summary>
    /// Matches the full path and only active objects. First throws when there is none, so a panel
    /// that failed to open fails the test instead of yielding a rectangle.
    /// </summary>
    static Rect RectOf(ShippedGame game, string path) =>
        game.World.Objects.First(o => o.Path == path && o.ActiveInHierarchy).GetComponent<UiElement>()!.ScreenRect;

    [Theory, MemberData(nameof(SettingsCases))]
    public void The_settings_panel_hangs_under_the_gear_centred_across_the_window(int scene, float interfaceScale, int width, int height)
    {
        using var game = Start(scene, interfaceScale, width, height);
        string root = scene == 0 ? "Canvas/Settings" : "LevelRig/Canvas/Settings";
        game.Tap("Settings");
        Run(game.World, 1.5f); // past its swing
        var panel = RectOf(game, root + "/Panel");
        var gear = RectOf(game, root);
        float centre = (panel.xMin + panel.xMax) / 2f;
        Assert.True(MathF.Abs(centre - width / 2f) <= 1f, $"the panel {Describe(panel)} is centred on {centre:0.#}, the window on {width / 2f}");
        // Y grows upwards, so hanging under the gear means that the panel's yMax is no higher than
        // the gear's yMin.
        Assert.True(panel.yMax <= gear.yMin + 0.5f, $"the panel's top {panel.yMax:0.#} rises past the gear's bottom {gear.yMin:0.#}");
        Assert.True(panel.xMin >= -0.5f && panel.xMax <= width + 0.5f && panel.yMin >= -0.5f, $"the panel {Describe(panel)} leaves the {width} x {height} window");
        // Reopened after a change of size (the move it makes to centre itself is not added up over the opens).
        game.Tap("Settings");
        Run(game.World, 1f);
        // The scale changes while the panel is closed, so the next opening has to find the centre
        // anew. In the cases that already run at 1 this is a plain reopening.
        game.World.Settings.InterfaceScale = 1f;
        game.Frame(2);
        game.Tap("Settings");
        Run(game.World, 1.5f);
        panel = RectOf(game, root + "/Panel");
        Assert.True(MathF.Abs((panel.xMin + panel.xMax) / 2f - width / 2f) <= 1f, $"reopened at 100 %: {Describe(panel)}");
    }

    public static TheoryData<float, int, int> ShopCases()
    {
        var data = new TheoryData<float, int, int>();
        foreach (var (w, h) in Windows)
            foreach (var size in Sizes)
                data.Add(size, w, h);
        return data;
    }

    [Theory, MemberData(nameof(ShopCases))]
    public void The_shop_window_leaves_the_coin_pill_its_room(float interfaceScale, int width, int height)
    {
        using var game = Start(0, interfaceScale, width, height);
        game.Tap("ShopButton");
        Run(game.World, 1.5f);
        var window = RectOf(game, "Canvas/Shop/Panel/Window");
        var gold = RectOf(game, "Canvas/Gold");
        // Two rectangles overlap only when their spans cross on both axes. The comparisons are
        // strict, so edges that merely touch pass.
        bool overlap = window.xMin < gold.xMax && gold.xMin < window.xMax && window.yMin < gold.yMax && gold.yMin < window.yMax;
        Assert.False(overlap, $"the shop window {Describe(window)} runs under the coin pill {Describe(gold)} at {interfaceScale:P0}");
        Assert.True(window.xMin >= -0.5f && window.xMax <= width + 0.5f && window.yMin >= -0.5f && window.yMax <= height + 0.5f,
            $"the shop window {Describe(window)} leaves the {width} x {height} window");
        // The coins still show while shopping: the pill is drawn after the shop's dim and window.
        var items = game.World.Ui._items;
        int windowAt = items.FindIndex(i => i.Element.Object.Path == "Canvas/Shop/Panel/Window");
        int goldAt = items.FindIndex(i => i.Element.Object.Path == "Canvas/Gold");
        // A higher index is drawn later, hence on top. FindIndex gives -1 for a missing element:
        // the first condition catches a missing window, and the second then catches a missing
        // pill.
        Assert.True(windowAt >= 0 && goldAt > windowAt, "the coin pill is drawn over the shop's dim");
        // No smaller than it is at 100 % in the same window: the room is made by moving down first.
        Assert.True(window.height >= 560f * MathF.Min(width / 1280f, height / 720f) * 0.98f || interfaceScale < 1f,
            $"the shop window is {window.height:0} high at {interfaceScale:P0}");
    }

    [Fact]
    public void A_purchase_punch_of_the_coin_pill_leaves_the_shop_window_still()
    {
        using var game = Start(0, 1.5f, 1280, 720);
        game.Tap("ShopButton");
        Run(game.World, 1.5f);
        var before = RectOf(game, "Canvas/Shop/Panel/Window");
        // Sets by hand the enlarged scale a punch would give. The window makes room for the pill,
        // so if it measured the scaled pill it would jump with every purchase.
        game.World.Find("Gold")!.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        game.Frame();
        var during = RectOf(game, "Canvas/Shop/Panel/Window");
        // Compared to one decimal place; top edge and height together also fix the bottom edge.
        Assert.Equal(before.yMax, during.yMax, 1);
        Assert.Equal(before.height, during.height, 1);
    }

    static string Describe(Rect r) => $"({r.xMin:0}, {r.yMin:0}) - ({r.xMax:0}, {r.yMax:0})";
}
