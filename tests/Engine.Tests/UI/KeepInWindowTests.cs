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
        e.anchorMin = e.anchorMax = new Vector2(left ? 0 : 1, 0);
        e.pivot = new Vector2(left ? 0 : 1, 0);
        var keep = e.Object.AddComponent<KeepInWindow>();
        keep.clearOfCentre = clear;
        ui.Frame();
        ui.Frame();
        return (ui, e, keep);
    }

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
        if (left) Assert.Equal(20f * interfaceScale, r.xMin, 2);
        else Assert.Equal(1280f - 20f * interfaceScale, r.xMax, 2);
        if (clear > 0 && left) Assert.True(r.xMax <= 512.1f, $"reaches {r.xMax}");
        if (clear > 0 && !left) Assert.True(r.xMin >= 767.9f, $"reaches {r.xMin}");
    }
}
