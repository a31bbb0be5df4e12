/*
 * Checks when PressedLook shows an element as pressed and that it puts back the former look. The
 * tests press, drag and release through the fixture's input, running a frame after each step so
 * that the look can follow.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

public class PressedLookTests
{
    [Fact]
    public void A_held_element_shows_its_pressed_colour_and_size_and_looks_as_before_once_released()
    {
        using var ui = new UiFixture();
        var pad = ui.Element("Pad", Vector2.Zero, new Vector2(200, 200));
        var image = pad.Object.GetComponent<UiImage>()!;
        // A colour unlike plain white, so the last checks prove that the element's own colour
        // comes back and not a default.
        image.color = new Color(1, 1, 1, 0.25f);
        pad.Object.AddComponent<PressedLook>().pressedColor = Color.Red;
        ui.Frame();
        var centre = pad.ScreenRect.Center;

        ui.Input.Press(centre);
        ui.Frame();
        Assert.Equal(Color.Red, image.color);
        // The look changes the image's colour and the transform's scale themselves, so both have
        // to be restored on release.
        Assert.Equal(0.96f, pad.Transform.LocalScale.X, 4);

        // Dragging off the pad keeps it held, as the aim pad is while aiming.
        ui.Input.MoveTo(centre + new Vector2(400, 0));
        ui.Frame();
        Assert.Equal(Color.Red, image.color);

        ui.Input.Release();
        ui.Frame();
        Assert.Equal(new Color(1, 1, 1, 0.25f), image.color);
        Assert.Equal(1f, pad.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_press_on_a_child_such_as_the_pads_label_counts_as_a_press_on_the_element()
    {
        using var ui = new UiFixture();
        var pad = ui.Element("Pad", Vector2.Zero, new Vector2(200, 200));
        // The label has an image and lies over the pad's centre, so it catches the press in place
        // of the pad.
        ui.Element("Label", Vector2.Zero, new Vector2(100, 40), pad.Transform);
        var look = pad.Object.AddComponent<PressedLook>();
        ui.Frame();
        ui.Input.Press(pad.ScreenRect.Center);
        ui.Frame();
        Assert.True(look.IsShownPressed);
    }

    [Fact]
    public void A_press_that_went_down_elsewhere_leaves_the_element_as_it_is()
    {
        using var ui = new UiFixture();
        var pad = ui.Element("Pad", Vector2.Zero, new Vector2(200, 200));
        var look = pad.Object.AddComponent<PressedLook>();
        ui.Frame();
        // The pad covers x 540..740, so x 940 is empty screen. The pointer then moves onto the pad
        // still held, which must not count as a press.
        ui.Input.Press(pad.ScreenRect.Center + new Vector2(300, 0));
        ui.Frame();
        ui.Input.MoveTo(pad.ScreenRect.Center);
        ui.Frame();
        Assert.False(look.IsShownPressed);
    }
}
