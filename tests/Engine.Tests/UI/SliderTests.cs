/*
 * Checks how a Slider turns its value into the size and place of its fill, and a pointer position
 * into a value. Make builds a bar whose fill starts with no size, so the rectangle the tests read
 * comes from the slider's layout during a frame.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A 400 x 40 slider at the centre (x 440..840, y 340..380) with a fill that spans its rectangle.</summary>
    static (UiFixture, Slider, UiElement) Make(SliderDirection direction, float value)
    {
        var f = new UiFixture();
        var bar = f.Element("Bar", Vector2.Zero, new Vector2(400, 40));
        var fill = f.Element("Fill", Vector2.Zero, Vector2.Zero, bar.Transform);
        var slider = bar.Object.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.direction = direction;
        slider.value = value;
        f.Frame();
        return (f, slider, fill);
    }

    /// <summary>
    /// The fill grows from the side the direction starts at. Right to left at 0.25 takes the last
    /// 100 px, from x 740; top to bottom at 0.5 takes the upper half, from y 360, as y counts
    /// upwards.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 440, 340, 100, 40)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 740, 340, 100, 40)]
    [InlineData(SliderDirection.BottomToTop, 0.5f, 440, 340, 400, 20)]
    [InlineData(SliderDirection.TopToBottom, 0.5f, 440, 360, 400, 20)]
    [InlineData(SliderDirection.LeftToRight, 1.5f, 440, 340, 400, 40)]   // shown clamped
    [InlineData(SliderDirection.LeftToRight, -0.2f, 440, 340, 0, 40)]
    [InlineData(SliderDirection.LeftToRight, 0f, 440, 340, 0, 40)]
    public void TheFillCoversTheValueFromTheStartSide(SliderDirection direction, float value, float x, float y, float w, float h)
    {
        var (f, _, fill) = Make(direction, value);
        using var fixture = f;
        LayoutTests.AssertRect(new Rect(x, y, w, h), fill.ScreenRect);
    }

    [Fact]
    public void ChangingTheValueShowsAtTheNextLayout()
    {
        var (f, slider, fill) = Make(SliderDirection.LeftToRight, 0.1f);
        using var fixture = f;
        slider.value = 0.9f;
        f.Frame();
        // 0.9 of the 400 px bar.
        Assert.Equal(360f, fill.ScreenRect.width, 3);
        Assert.Equal(0.9f, slider.NormalizedValue);
    }

    [Fact]
    public void AnInteractableSliderFollowsThePointer()
    {
        var (f, slider, _) = Make(SliderDirection.LeftToRight, 0f);
        using var fixture = f;
        // Has to be switched on: the slider from Make ignores the pointer, as the next test shows.
        slider.interactable = true;
        int changes = 0;
        slider.onValueChanged.AddListener(() => changes++);
        f.Input.Press(new Vector2(540, 360));
        f.Frame();
        // x 540 is 100 px into the 400 px bar, which gives 0.25.
        Assert.Equal(0.25f, slider.value, 3);
        f.Input.MoveTo(new Vector2(940, 360)); // past the end
        f.Frame();
        Assert.Equal(1f, slider.value);
        // One call for the step to 0.25 and one for the step to 1, which is limited to the end of
        // the bar.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void ADisplayOnlySliderIgnoresThePointer()
    {
        var (f, slider, _) = Make(SliderDirection.LeftToRight, 0.5f);
        using var fixture = f;
        // This would set the value to 0.025 if the slider took the press.
        f.Tap(new Vector2(450, 360));
        Assert.Equal(0.5f, slider.value);
    }
}
