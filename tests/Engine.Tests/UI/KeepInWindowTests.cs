/*
 * Checks how KeepInWindow shrinks and moves an element so that it stays inside the window, clear
 * of the centre, centred across or below another element. Three builders lay out one scene each,
 * set the component's option, run two frames and return the fixture, which the calling test then
 * owns and disposes. The tests read ScreenRect and Fit, the factor the component shrank the
 * element by. Expected numbers are worked out from the builder's sizes and offsets, so a change
 * there must be carried into the tests that use it.
 */
using System.Numerics;
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Engine.Tests.UI;

public class KeepInWindowTests
{
    // A 500 x 100 bar in the bottom left corner (pivot on the corner, 20 in) or a 300 x 100 card in the bottom right.
    static (UiFixture ui, UiElement e, KeepInWindow keep) Corner(bool left, float width, float clear, float interfaceScale)
    {
        var ui = new UiFixture();
        ui.World.Settings.InterfaceScale = interfaceScale;
        var e = ui.Element("Bar", new Vector2(left ? 20 : -20, 20), new Vector2(width, 100));
        // Anchor and pivot share the same corner, so the 20 unit inset is measured from the
        // window's edge and shrinking leaves that edge of the element in place.
        e.anchorMin = e.anchorMax = new Vector2(left ? 0 : 1, 0);
        e.pivot = new Vector2(left ? 0 : 1, 0);
        var keep = e.Object.AddComponent<KeepInWindow>();
        keep.clearOfCentre = clear;
        ui.Frame();
        ui.Frame();
        return (ui, e, keep);
    }

    /// <summary>
    /// With a share of 0.2 the left bar may reach 512 at most. At scale 1.5 the 400 wide bar starts
    /// at 30 and would be 600 wide, so 482 / 600 gives a fit of about 0.803; at scale 1 it ends at
    /// 420 and stays whole.
    /// </summary>
    [Theory]
    // window 1280: the middle fifth is 512 .. 768.
    [InlineData(true, 500f, 0f, 1f, 1f)]
    [InlineData(true, 500f, 0.2f, 1f, (512f - 20f) / 500f)]
    [InlineData(true, 400f, 0.2f, 1f, 1f)]
    [InlineData(true, 400f, 0.2f, 1.5f, (512f - 30f) / 600f)]
    [InlineData(false, 300f, 0.2f, 1f, 1f)]
    [InlineData(false, 400f, 0.2f, 1.5f, (1280f - 30f - 768f) / 600f)]
    public void An_element_kept_off_the_centre_shrinks_about_its_pivot_just_enough(bool left, float width, float clear, float interfaceScale, float fit)
    {
        var (ui, e, keep) = Corner(left, width, clear, interfaceScale);
        using var _ = ui;
        Assert.Equal(fit, keep.Fit, 3);
        var r = e.ScreenRect;
        // The edge at the pivot must not move: the inset grows with the interface scale but not
        // with the fit.
        if (left) Assert.Equal(20f * interfaceScale, r.xMin, 2);
        else Assert.Equal(1280f - 20f * interfaceScale, r.xMax, 2);
        if (clear > 0 && left) Assert.True(r.xMax <= 512.1f, $"reaches {r.xMax}");
        if (clear > 0 && !left) Assert.True(r.xMin >= 767.9f, $"reaches {r.xMin}");
    }

    // A panel 300 high (600 wide unless told) hung by its top right corner under an 80 x 80 button in the window's top right corner.
    static (UiFixture ui, UiElement panel, KeepInWindow keep) Hung(float interfaceScale, float windowWidth = 1280, float windowHeight = 720, float panelWidth = 600)
    {
        var ui = new UiFixture(windowWidth, windowHeight);
        ui.World.Settings.InterfaceScale = interfaceScale;
        var button = ui.Element("Button", new Vector2(-20, -20), new Vector2(80, 80));
        button.anchorMin = button.anchorMax = button.pivot = new Vector2(1, 1);
        var panel = ui.Element("Panel", new Vector2(0, -10), new Vector2(panelWidth, 300), button.Transform);
        // Anchored to the button's bottom right corner, the panel would lie at 660 to 1260 at
        // scale 1; centreAcross has to shift it 320 px left without changing how far down it
        // hangs.
        panel.anchorMin = panel.anchorMax = new Vector2(1, 0);
        panel.pivot = new Vector2(1, 1);
        var keep = panel.Object.AddComponent<KeepInWindow>();
        keep.centreAcross = true;
        ui.Frame();
        ui.Frame();
        return (ui, panel, keep);
    }

    /// <summary>
    /// Only the last row needs shrinking: 1100 * 1.5 = 1650 px against 1280 - 24 = 1256 px of room,
    /// a fit of about 0.761.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1280, 720, 600f, 1f)]
    [InlineData(1f, 1280, 720, 600f, 1f)]
    [InlineData(1.5f, 1280, 720, 600f, 1f)]
    [InlineData(1.5f, 1024, 768, 600f, 1f)]
    [InlineData(1f, 1920, 1080, 600f, 1f)]
    [InlineData(1.5f, 1280, 720, 1100f, (1280f - 2 * 8 * 1.5f) / (1100 * 1.5f))]   // too wide: it shrinks to the margin on both sides
    public void A_panel_centred_across_hangs_under_its_button_in_the_middle_of_the_window(float interfaceScale, int width, int height, float panelWidth, float fit)
    {
        var (ui, panel, keep) = Hung(interfaceScale, width, height, panelWidth);
        using var _ = ui;
        // Pixels per layout unit: the tighter of the two window ratios times the interface scale.
        // For 1024 x 768 at 1.5 that is 0.8 * 1.5 = 1.2, which puts the panel's top at 768 - 132 =
        // 636.
        float k = MathF.Min(width / 1280f, height / 720f) * interfaceScale;
        var r = panel.ScreenRect;
        Assert.Equal(fit, keep.Fit, 3);
        Assert.Equal(width / 2f, (r.xMin + r.xMax) / 2f, 1);
        // Still hanging 10 px under the button, whose bottom is 100 px down.
        Assert.Equal(height - 110f * k, r.yMax, 1);
        // And it stays there frame after frame (the move it makes is not added up).
        ui.Frame();
        ui.Frame();
        var again = panel.ScreenRect;
        Assert.Equal(r.xMin, again.xMin, 2);
        Assert.Equal(r.yMax, again.yMax, 2);
    }

    /// <summary>
    /// Going down from 1.5 and then up again checks that the shift is worked out afresh and not
    /// from the last result; the growth to 1 has a single frame to settle.
    /// </summary>
    [Fact]
    public void A_panel_centred_across_follows_a_change_of_interface_size_both_ways()
    {
        var (ui, panel, _) = Hung(1.5f);
        using var __ = ui;
        ui.World.Settings.InterfaceScale = 0.8f;
        ui.Frame();
        ui.Frame();
        var r = panel.ScreenRect;
        Assert.Equal(640f, (r.xMin + r.xMax) / 2f, 1);
        Assert.Equal(480f, r.width, 1);
        ui.World.Settings.InterfaceScale = 1f;
        ui.Frame();
        r = panel.ScreenRect;
        Assert.Equal(640f, (r.xMin + r.xMax) / 2f, 1);
        Assert.Equal(600f, r.width, 1);
    }

    // A 200 x 68 pill in the top left corner, 24 in, and a 980 x 560 window centred 20 below the middle.
    static (UiFixture ui, UiElement window, UiElement pill, KeepInWindow keep) UnderPill(float interfaceScale)
    {
        var ui = new UiFixture();
        ui.World.Settings.InterfaceScale = interfaceScale;
        var window = ui.Element("Window", new Vector2(0, -20), new Vector2(980, 560));
        var pill = ui.Element("Pill", new Vector2(24, -24), new Vector2(200, 68));
        pill.anchorMin = pill.anchorMax = new Vector2(0, 1);
        pill.pivot = new Vector2(0, 1);
        var keep = window.Object.AddComponent<KeepInWindow>();
        keep.keepBelow = pill;
        ui.Frame();
        ui.Frame();
        return (ui, window, pill, keep);
    }

    /// <summary>
    /// At 1.5 the pill's bottom is at 720 - 138 = 582 and the margin is 12, so 558 px remain for a
    /// height of 840 and the fit is about 0.664. The width would allow 1256 / 1470, so the height
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void A_window_kept_below_an_element_slides_down_and_shrinks_just_enough(float interfaceScale)
    {
        var (ui, window, pill, keep) = UnderPill(interfaceScale);
        using var _ = ui;
        var w = window.ScreenRect;
        var p = pill.ScreenRect;
        float m = 8f * interfaceScale;
        // At scale 1 the window's top and its limit are both 620, so the comparison needs a little
        // slack for rounding.
        Assert.True(w.yMax <= p.yMin - m + 0.01f, $"window top {w.yMax}, pill bottom {p.yMin}");
        Assert.True(w.yMin >= m - 0.01f, $"window bottom {w.yMin}");
        Assert.Equal(640f, (w.xMin + w.xMax) / 2f, 1);
        float room = p.yMin - 2 * m;
        float expected = MathF.Min(1f, MathF.Min(room / (560f * interfaceScale), (1280f - 2 * m) / (980f * interfaceScale)));
        Assert.Equal(expected, keep.Fit, 3);
        if (interfaceScale <= 1f) Assert.Equal(720f / 2f - 20f * interfaceScale, (w.yMin + w.yMax) / 2f, 1); // in its own place when there is room
    }

    [Fact]
    public void A_window_kept_below_goes_back_to_its_place_and_ignores_a_punch_of_the_element_above()
    {
        var (ui, window, pill, _) = UnderPill(1.5f);
        using var __ = ui;
        var at150 = window.ScreenRect;
        // A purchase punches the pill: the window stays where it is.
        pill.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        // Scaled about its top left corner, the pill would reach down to 561.6 in place of 582, so
        // following its drawn size would move the window.
        ui.Frame();
        var punched = window.ScreenRect;
        Assert.Equal(at150.yMax, punched.yMax, 2);
        Assert.Equal(at150.height, punched.height, 2);
        pill.Transform.LocalScale = Vector3.One;
        // At scale 1 the 560 high window fits again, centred at 360 - 20 = 340.
        ui.World.Settings.InterfaceScale = 1f;
        ui.Frame();
        ui.Frame();
        var r = window.ScreenRect;
        Assert.Equal(340f, (r.yMin + r.yMax) / 2f, 1);
        Assert.Equal(560f, r.height, 1);
        // The slide must not be written into the element's own position, or the place to go back
        // to would be lost.
        Assert.Equal(new Vector2(0, -20), window.anchoredPosition);
    }
}
