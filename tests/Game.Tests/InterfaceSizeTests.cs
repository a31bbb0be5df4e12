using System.Numerics;
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Game.Tests;

/// <summary>
/// Every interface size, in windows from 1280 x 720 to 3840 x 2160: every control of every screen of every scene
/// (the panels that open later too) lies inside the window, what a player reads or presses lies clear of the rest,
/// and the HUD leaves the launcher in view, read from the interface's own rectangles.
/// </summary>
public class InterfaceSizeTests
{
    public static TheoryData<int, float, int, int> Cases()
    {
        var data = new TheoryData<int, float, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (3840, 2160) })
            foreach (var size in new[] { 0.8f, 1f, 1.25f, 1.5f })
                for (int scene = 0; scene <= 5; scene++)
                    data.Add(scene, size, w, h);
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void Every_control_lies_inside_the_window(int scene, float interfaceScale, int width, int height)
    {
        using var game = new ShippedGame(seed: 3);
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Settings.InterfaceScale = interfaceScale;
        if (scene > 0) game.EnterLevel(scene);
        game.Frame(2);
        // Every screen at once: each hidden panel is opened (the rules may do odd things meanwhile; only places count).
        foreach (var hidden in HiddenPanels(game.World)) hidden.SetActive(true);
        game.Frame(2);

        var window = new Rect(0, 0, width, height);
        var outside = new List<string>();
        foreach (var element in Controls(game.World))
        {
            var r = element.ScreenRect;
            // A catcher over the whole window (clicks behind an open panel go nowhere) is meant to reach past it.
            if (r.xMin <= 0 && r.yMin <= 0 && r.xMax >= width && r.yMax >= height) continue;
            const float slack = 0.5f;
            if (r.xMin < window.xMin - slack || r.yMin < window.yMin - slack || r.xMax > window.xMax + slack || r.yMax > window.yMax + slack)
                outside.Add($"{element.Object.Path} {Describe(r)}");
        }
        Assert.True(outside.Count == 0, $"{outside.Count} controls outside the {width} x {height} window at {interfaceScale:P0}:\n" + string.Join("\n", outside.Take(30)));
    }

    public static TheoryData<float, int, int> SizeCases() => InterfaceSizeCases.In(Windows);

    [Theory, MemberData(nameof(SizeCases))]
    public void The_goal_hint_runs_under_no_control_of_the_hud(float interfaceScale, int width, int height)
    {
        using var game = new ShippedGame(seed: 3);
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Settings.InterfaceScale = interfaceScale;
        game.EnterLevel(1);
        game.Frame(2);
        var hint = game.World.Find("GoalHint")!.GetComponent<UiElement>()!.ScreenRect;
        var under = new List<string>();
        foreach (var element in Controls(game.World))
        {
            if (!element.Object.ActiveInHierarchy) continue;
            var r = element.ScreenRect;
            if (r.xMin <= 0 && r.yMin <= 0 && r.xMax >= width && r.yMax >= height) continue;
            if (r.xMin < hint.xMax && hint.xMin < r.xMax && r.yMin < hint.yMax && hint.yMin < r.yMax)
                under.Add($"{element.Object.Path} {Describe(r)}");
        }
        Assert.True(under.Count == 0, $"the goal hint {Describe(hint)} at {interfaceScale:P0} overlaps:\n" + string.Join("\n", under));
    }

    [Fact]
    public void The_goal_hint_reads_on_a_card_of_its_own()
    {
        // Drawn straight over the scene it was lost over the Harbour's sail and bright skies and grass: it sits on a
        // mostly opaque rounded card (drawn to the text's width), and the card's element is one of the key parts above.
        using var game = new ShippedGame(seed: 3);
        game.EnterLevel(2);
        game.Frame(2);
        var label = game.World.Find("GoalHint")!.GetComponent<TextLabel>()!;
        Assert.True(label.backingColor.a >= 0.7f, $"card alpha {label.backingColor.a}");
        Assert.NotNull(label.backingSprite);
        Assert.True(label.backingSprite!.HasBorder, "the card is nine-sliced, so its round ends keep their shape");
        Assert.Contains("LevelRig/Canvas/GoalHint", KeyParts[1]);
    }

    static readonly float[] Sizes = InterfaceSizeCases.Sizes;

    // The widest window the canvas fills and a squarer one, where the canvas is taller but narrower.
    static readonly (int w, int h)[] Windows = { (1280, 720), (1024, 768) };

    public static TheoryData<int, float, bool, int, int> OverlapCases()
    {
        var data = new TheoryData<int, float, bool, int, int>();
        foreach (var (w, h) in Windows)
            foreach (var size in Sizes)
            {
                data.Add(0, size, false, w, h);
                data.Add(1, size, false, w, h);
                // Every level, its item bar open: the widest the bottom row gets.
                for (int level = 1; level <= 5; level++) data.Add(level, size, true, w, h);
            }
        return data;
    }

    // What a player reads or presses on each screen; none may sit on another at any interface size, and a part may
    // sit only on its own parent (a label on its card). "?" marks a part that may be left out where it has no room.
    static readonly Dictionary<int, string[]> KeyParts = new()
    {
        [0] = new[]
        {
            "Canvas/Title", "Canvas/Gold", "Canvas/Settings", "Canvas/DailyButton", "Canvas/ShopButton",
            "Canvas/Column/LevelPicker/LevelSelect", "Canvas/Column/LevelPicker/LevelSelect/ArrowPrev", "Canvas/Column/LevelPicker/LevelSelect/ArrowNext", "Canvas/Column/LevelPicker/LevelSelect/PlayButton",
            "Canvas/Column/LevelPicker/LevelSelect/PlayButton/Label", "Canvas/Column/LevelPicker/LevelSelect/PlayButton/CardTitle",
            "Canvas/Column/LevelPicker/LevelSelect/PlayButton/CardBest", "Canvas/Column/LevelPicker/LevelSelect/PlayButton/LockNote", "?Canvas/Column/MergeChain",
            "Canvas/MenuOrnaments/Ornament0", "Canvas/MenuOrnaments/Ornament1", "Canvas/MenuOrnaments/Ornament2",
            "Canvas/MenuOrnaments/Ornament3", "Canvas/MenuOrnaments/Ornament4", "?Canvas/MenuOrnaments/Extra/Ornament5",
            "?Canvas/MenuOrnaments/Extra/Ornament6", "?Canvas/MenuOrnaments/Extra/Ornament7",
        },
        [1] = new[]
        {
            "LevelRig/Canvas/CoinsCaption", "LevelRig/Canvas/gameCoinsTXT (1)", "LevelRig/Canvas/gameCoinsCOLOR",
            "LevelRig/Canvas/HorizontalBar", "LevelRig/Canvas/BarLossCaption", "LevelRig/Canvas/BarGainCaption",
            "LevelRig/Canvas/GameStatus", "LevelRig/Canvas/HomeButton", "LevelRig/Canvas/Settings",
            "LevelRig/Canvas/HintButton", "LevelRig/Canvas/AimCorner/NextFruit", "LevelRig/Canvas/AimCorner/AimPad",
            "LevelRig/Canvas/ItemBar/ItemBarToggle", "LevelRig/Canvas/GoalHint",
        },
    };

    [Theory, MemberData(nameof(OverlapCases))]
    public void No_two_key_parts_of_a_screen_overlap_and_each_lies_inside_the_window(int scene, float interfaceScale, bool itemBarOpen, int width, int height)
    {
        using var game = Start(scene, interfaceScale, itemBarOpen, width, height);
        var parts = KeyPartRects(game, scene, interfaceScale, itemBarOpen);
        var outside = parts.Where(p => p.rect.xMin < -0.5f || p.rect.yMin < -0.5f || p.rect.xMax > width + 0.5f || p.rect.yMax > height + 0.5f)
            .Select(p => $"{p.path} {Describe(p.rect)}").ToList();
        Assert.True(outside.Count == 0, $"outside the {width} x {height} window at {interfaceScale:P0}:\n" + string.Join("\n", outside));
        var overlaps = new List<string>();
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                if (parts[j].path.StartsWith(parts[i].path + "/") || parts[i].path.StartsWith(parts[j].path + "/")) continue;
                Rect a = parts[i].rect, b = parts[j].rect;
                const float slack = 0.5f;   // edges that touch are not an overlap
                if (a.xMin < b.xMax - slack && b.xMin < a.xMax - slack && a.yMin < b.yMax - slack && b.yMin < a.yMax - slack)
                    overlaps.Add($"{parts[i].path} {Describe(a)} and {parts[j].path} {Describe(b)}");
            }
        Assert.True(overlaps.Count == 0, $"{width} x {height} at {interfaceScale:P0}:\n" + string.Join("\n", overlaps));
    }

    [Theory, MemberData(nameof(SizeCases))]
    public void The_daily_runs_tag_lies_inside_the_window_clear_of_the_other_key_parts(float interfaceScale, int width, int height)
    {
        using var game = new ShippedGame(seed: 3);
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Settings.InterfaceScale = interfaceScale;
        DailyRun.Start(game.World, new DateOnly(2027, 1, 2));
        game.Frame(3);
        var tag = game.World.Objects.First(o => o.Path == "LevelRig/Canvas/DailyTag" && o.ActiveInHierarchy).GetComponent<UiElement>()!.ScreenRect;
        Assert.True(tag.xMin >= 0 && tag.yMin >= 0 && tag.xMax <= width && tag.yMax <= height, $"outside: {Describe(tag)}");
        foreach (var (path, r) in KeyPartRects(game, 1, interfaceScale, false))
            Assert.False(tag.xMin < r.xMax - 0.5f && r.xMin < tag.xMax - 0.5f && tag.yMin < r.yMax - 0.5f && r.yMin < tag.yMax - 0.5f,
                $"the tag {Describe(tag)} lies on {path} {Describe(r)} at {interfaceScale:P0} in {width} x {height}");
    }

    public static TheoryData<int, float, int, int> LevelCases()
    {
        var data = new TheoryData<int, float, int, int>();
        foreach (var (w, h) in Windows)
            foreach (var size in Sizes)
                for (int level = 1; level <= 5; level++) data.Add(level, size, w, h);
        return data;
    }

    [Theory, MemberData(nameof(LevelCases))]
    public void The_launcher_and_its_stand_show_clear_of_the_hud(int level, float interfaceScale, int width, int height)
    {
        using var game = Start(level, interfaceScale, itemBarOpen: true, width, height);
        SceneObject At(string path) => game.World.Objects.First(o => o.Path == path && o.ActiveInHierarchy);
        var camera = At("LevelRig/Main Camera").GetComponent<Camera>()!;
        // The housing and the rim of the stand's foot on the ground, as the level opens.
        var housing = At("LevelRig/TurretBase").Transform.Position;
        var foot = At("LevelRig/TurretStand/Foot").Transform.Position;
        var points = new List<Vector3> { housing + new Vector3(-0.35f, 0, 0), housing + new Vector3(0.35f, 0, 0) };
        for (int k = 0; k < 8; k++)
            points.Add(foot + new Vector3(MathF.Cos(k * MathF.PI / 4), 0, MathF.Sin(k * MathF.PI / 4)) * 0.5f);
        var covered = new List<string>();
        foreach (var (path, r) in KeyPartRects(game, level, interfaceScale, true))
            foreach (var p in points)
            {
                var sp = camera.WorldToScreenPoint(p);
                if (sp.Z > 0 && r.Contains(new Vector2(sp.X, sp.Y))) { covered.Add($"{path} {Describe(r)} covers ({sp.X:0}, {sp.Y:0})"); break; }
            }
        Assert.True(covered.Count == 0, $"level {level}, {width} x {height} at {interfaceScale:P0}:\n" + string.Join("\n", covered));
    }

    static ShippedGame Start(int scene, float interfaceScale, bool itemBarOpen, int width, int height)
    {
        var game = new ShippedGame(seed: 3);
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Settings.InterfaceScale = interfaceScale;
        if (scene > 0) game.EnterLevel(scene);
        game.Frame(2);
        if (itemBarOpen)
        {
            game.World.FindFirst<InventoryUI>()!.PointerUpED();
            game.Frame(90);
        }
        return game;
    }

    static List<(string path, Rect rect)> KeyPartRects(ShippedGame game, int scene, float interfaceScale, bool itemBarOpen)
    {
        var entries = KeyParts[Math.Min(scene, 1)].AsEnumerable();
        if (itemBarOpen) entries = entries.Append("LevelRig/Canvas/ItemBar/Panel");
        var parts = new List<(string path, Rect rect)>();
        foreach (var entry in entries)
        {
            bool optional = entry.StartsWith('?');
            var path = entry.TrimStart('?');
            var o = game.World.Objects.FirstOrDefault(x => x.Path == path && x.ActiveInHierarchy);
            Assert.True(o != null || optional, $"{path} is not shown at {interfaceScale:P0}");
            if (o == null) continue;
            var r = o.GetComponent<UiElement>()!.ScreenRect;
            if (o.GetComponent<MainMenuOrnament>() != null) r = Unturned(o, r);
            parts.Add((path, r));
        }
        return parts;
    }

    // An ornament lies at a random turn: its shape is the unturned square, not the box around the turned one.
    static Rect Unturned(SceneObject o, Rect turned)
    {
        var e = o.GetComponent<UiElement>()!;
        float side = e.Size.X * MathF.Abs(o.Transform.LocalScale.X) * e.Canvas!.ScaleFactor;
        var c = new Vector2(turned.xMin + turned.xMax, turned.yMin + turned.yMax) * 0.5f;
        return new Rect(c.X - side / 2, c.Y - side / 2, side, side);
    }

    static List<SceneObject> HiddenPanels(World world)
    {
        var found = new List<SceneObject>();
        foreach (var e in Controls(world))
            for (var t = e.Transform; t != null; t = t.Parent)
                if (!t.Object.ActiveSelf && !found.Contains(t.Object)) found.Add(t.Object);
        return found;
    }

    /// <summary>What a player can press or drag, shown or not yet shown, on a canvas.</summary>
    static IEnumerable<UiElement> Controls(World world)
    {
        // A list's hidden cell prototypes are never shown: the list shows clones of them in its own place.
        var prototypes = new HashSet<SceneObject>();
        foreach (var t in Walk(world))
            if (t.Object.GetComponent<ScrollList>() is { } list)
            {
                if (list.cellTemplate != null) prototypes.Add(list.cellTemplate);
                foreach (var extra in list.extraTemplates) prototypes.Add(extra);
            }
        foreach (var t in Walk(world, prototypes))
        {
            var e = t.Object.GetComponent<UiElement>();
            if (e == null || e.Canvas == null) continue;
            if (t.Object.GetComponent<Button>() != null || t.Object.GetComponent<Slider>() != null) yield return e;
        }
    }

    static IEnumerable<Transform> Walk(World world, HashSet<SceneObject>? skip = null)
    {
        var stack = new Stack<Transform>();
        foreach (var o in world.Objects) if (o.Transform.Parent == null && !o.IsDestroyed) stack.Push(o.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (skip != null && skip.Contains(t.Object)) continue;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
            yield return t;
        }
    }

    static string Describe(Rect r) => $"({r.xMin:0}, {r.yMin:0}) - ({r.xMax:0}, {r.yMax:0})";
}
