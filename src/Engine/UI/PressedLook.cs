namespace FruitVolley.Engine;

/// <summary>
/// Shows that an element is held: while the pointer that went down on it stays down, its image takes
/// <see cref="pressedColor"/> and draws at <see cref="pressedScale"/>; released, it looks as it did. For pads and
/// other pressable elements that are not buttons (a button has its own looks).
/// </summary>
public sealed class PressedLook : Component
{
    public UiImage? targetImage;
    public Color pressedColor = new(1f, 1f, 1f, 0.6f);
    public float pressedScale = 0.96f;

    Color _normal;
    bool _shown;

    public bool IsShownPressed => _shown;

    UiImage? Image => targetImage.IsAlive() ? targetImage : GetComponent<UiImage>();

    protected internal override void OnLateFrame()
    {
        var image = Image;
        if (image == null) return;
        // The press may have landed on a child (the pad's label): it is still this element's press.
        bool held = World.Input.PointerHeld && World.Ui.PressedElement is { } pressed && pressed.Transform.IsChildOf(Transform);
        if (held == _shown) return;
        _shown = held;
        if (held)
        {
            _normal = image.color;
            image.color = pressedColor;
            Transform.LocalScale *= pressedScale;
        }
        else
        {
            image.color = _normal;
            if (pressedScale != 0) Transform.LocalScale /= pressedScale;
        }
    }

    protected internal override void OnDisabled()
    {
        if (!_shown) return;
        _shown = false;
        var image = Image;
        if (image != null) image.color = _normal;
        if (pressedScale != 0) Transform.LocalScale /= pressedScale;
    }
}
