using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game.Tests;

/// <summary>
/// The aim pad's pictures (the drag hint, the knob, the label) change nothing of where it can be pressed: aiming
/// tests, the autoplayer, keyboard play and recordings all press it by its rectangle. The knob shows the drag.
/// </summary>
public class AimPadLookTests
{
    public static TheoryData<int, float, int, int> Sizes()
    {
        var data = new TheoryData<int, float, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1278, 695), (3840, 2160) })
            foreach (var size in new[] { 0.8f, 1f, 1.25f, 1.5f })
                for (int level = 1; level <= 5; level++)
                    data.Add(level, size, w, h);
        return data;
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_pad_is_pressed_exactly_inside_its_own_rectangle(int level, float interfaceScale, int width, int height)
    {
        using var game = new ShippedGame(seed: 3);
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Settings.InterfaceScale = interfaceScale;
        game.EnterLevel(level);
        game.Frame(2);
        game.World.Ui.Layout();
        var pad = game.World.Ui.FindElement("AimPad")!;

        var r = pad.ScreenRect;
        Assert.True(r.width > 0 && r.height > 0, $"the pad is {r.width} x {r.height}");

        // A grid over the pad and a band around it: the pad (or a child of it) hears the press inside only.
        var wrong = new List<string>();
        for (float fx = -0.1f; fx <= 1.1f; fx += 0.025f)
            for (float fy = -0.1f; fy <= 1.1f; fy += 0.025f)
            {
                var p = new Vector2(r.xMin + fx * r.width, r.yMin + fy * r.height);
                if (MathF.Abs(p.X - r.xMin) < 0.5f || MathF.Abs(p.X - r.xMax) < 0.5f || MathF.Abs(p.Y - r.yMin) < 0.5f || MathF.Abs(p.Y - r.yMax) < 0.5f)
                    continue; // on the edge itself
                bool inside = r.Contains(p);
                var hit = game.World.Ui.Raycast(p);
                bool padHears = hit != null && hit.Transform.IsChildOf(pad.Transform);
                if (padHears != inside) wrong.Add($"({fx:0.###}, {fy:0.###}) {(inside ? "inside, caught by " + (hit?.Object.Path ?? "nothing") : "outside, caught by " + hit!.Object.Path)}");
            }
        Assert.True(wrong.Count == 0, $"{wrong.Count} points wrong:\n" + string.Join("\n", wrong.Take(20)));
    }

    public static TheoryData<float, float, float, bool> Drags() => new()
    {
        // drag in screen pixels, interface size, whether it goes past the knob's ring
        { 20, 0, 1f, false },
        { 0, -30, 1f, false },
        { 30, 15, 1.5f, false },
        { 50, 0, 1.5f, false },   // past the ring at 100 %, inside it on the larger pad
        { 60, 0, 0.8f, true },
        { 300, 0, 1f, true },
        { -120, -160, 1f, true },
    };

    [Theory, MemberData(nameof(Drags))]
    public void The_knob_follows_the_drag_within_its_ring_and_comes_home_on_release(float dx, float dy, float interfaceScale, bool pastRing)
    {
        using var game = new ShippedGame(seed: 3);
        game.World.Settings.InterfaceScale = interfaceScale;
        game.EnterLevel(1);
        game.Frame(2);
        var knob = game.World.FindFirst<AimPadKnob>()!;
        var element = knob.GetComponent<UiElement>()!;
        var pad = game.World.Ui.FindElement("AimPad")!;
        var rest = element.anchoredPosition;
        var gun = game.World.FindFirst<GunControl>()!;

        game.Pointer.Press(game.OnScreen("AimPad"));
        game.Frame();
        var drag = new Vector2(dx, dy);
        for (int i = 0; i < 4; i++) { game.Pointer.MoveBy(drag / 4); game.Frame(); }
        // On screen the knob moves with the pointer until it meets its ring, then stays on the ring in the drag's direction.
        var moved = knob.Offset * pad.Transform.LossyScale.X;
        if (pastRing)
        {
            Assert.Equal(knob.reach, knob.Offset.Length(), 0.01f);
            Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(moved), Vector2.Normalize(drag)), 0.0001f);
        }
        else
        {
            Assert.Equal(dx, moved.X, 0.05f);
            Assert.Equal(dy, moved.Y, 0.05f);
        }
        Assert.Equal(rest + knob.Offset, element.anchoredPosition);
        Assert.True(gun.gunLook != Vector2.Zero, "the drag still aims");

        game.Pointer.Release();
        game.Frame();
        Assert.Equal(Vector2.Zero, knob.Offset);
        Assert.Equal(rest, element.anchoredPosition);
    }

    [Fact]
    public void A_drag_elsewhere_leaves_the_knob_at_rest()
    {
        using var game = new ShippedGame(seed: 3);
        game.EnterLevel(1);
        game.Frame(2);
        var knob = game.World.FindFirst<AimPadKnob>()!;
        game.Pointer.Press(new Vector2(400, 400)); // over the diorama: the camera orbits
        game.Frame();
        for (int i = 0; i < 4; i++) { game.Pointer.MoveBy(new Vector2(30, 10)); game.Frame(); }
        Assert.Equal(Vector2.Zero, knob.Offset);
        game.Pointer.Release();
        game.Frame();
    }
}
