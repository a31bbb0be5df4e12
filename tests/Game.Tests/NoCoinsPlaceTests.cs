/*
 * Opens the shop in the shipped game with no coins, presses an item so that the not-enough-coins
 * note comes up, and checks where the note lands. Each case supplies an interface scale and a
 * window size, set before the first frames run. The note's screen rectangle must lie within the
 * window and be clear of the shop window and the visible menu elements.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class NoCoinsPlaceTests
{
    public static TheoryData<float, int, int> Cases() => InterfaceSizeCases.Common();

    static string Describe(Rect r) => $"({r.xMin:0}, {r.yMin:0}) - ({r.xMax:0}, {r.yMax:0})";

    /// <summary>
    /// Edges may intrude by up to half a unit on either axis without counting: with a ending at x
    /// 100, b starting at 99.6 is clear, while 99.4 overlaps if the y ranges meet too.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    // The note comes up over the open shop: it may cover neither the shop window nor the menu's buttons and coins.
    // The menu's title lies dimmed under the shop, with nothing to read or press while it is open.
    [Theory, MemberData(nameof(Cases))]
    public void The_not_enough_coins_note_lies_in_the_window_clear_of_the_shop_and_the_menu_buttons(float interfaceScale, int width, int height)
    {
        using var game = new ShippedGame(seed: 4);
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Settings.InterfaceScale = interfaceScale;
        game.Frame(2);
        game.Tap("ShopButton");
        game.Frame(20);
        game.Gm.globalCoins = 0;
        game.Tap("Item1");
        game.Frame(2);
        var note = game.World.Find("NoCoins")!;
        Assert.True(note.ActiveInHierarchy, "the note shows");
        var r = note.GetComponent<UiElement>()!.ScreenRect;
        Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"outside: {Describe(r)}");

        var others = new List<(string, Rect)>();
        foreach (var path in new[] { "Canvas/Gold", "Canvas/Settings", "Canvas/DailyButton", "Canvas/ShopButton" })
        {
            // An element that is missing or hidden is skipped, whereas a missing shop window below
            // throws.
            var o = game.World.Objects.FirstOrDefault(x => x.Path == path && x.ActiveInHierarchy);
            if (o != null) others.Add((path, o.GetComponent<UiElement>()!.ScreenRect));
        }
        var window = game.World.Find("Shop")!.Transform.Find("Panel/Window")!;
        others.Add(("the shop window", window.Object.GetComponent<UiElement>()!.ScreenRect));
        var bad = others.Where(o => Overlap(r, o.Item2)).Select(o => $"{o.Item1} {Describe(o.Item2)}").ToList();
        Assert.True(bad.Count == 0, $"the note {Describe(r)} at {interfaceScale:P0} in {width} x {height} lies on:\n" + string.Join("\n", bad));
    }
}
