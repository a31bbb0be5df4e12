using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The knob drawn on the aim pad: while the pad is held it follows the drag from where the press landed, as far
/// as <see cref="reach"/> (reference pixels) from its rest, and goes back to rest when the pad is let go. Drawing
/// only: the knob catches no pointer and the pad's own rectangle and events are untouched.
/// </summary>
public sealed class AimPadKnob : Component
{
    /// <summary>The pad whose press it follows; the parent element when not set.</summary>
    public UiElement? pad;
    public float reach = 40f;

    UiElement? _knob;
    Vector2 _rest, _pressedAt;
    bool _held;

    public Vector2 Offset { get; private set; }

    protected override void OnStarted()
    {
        _knob = GetComponent<UiElement>();
        if (_knob != null) _rest = _knob.anchoredPosition;
    }

    UiElement? Pad => pad.IsAlive() ? pad : Transform.Parent?.Object.GetComponent<UiElement>();

    protected override void OnLateFrame()
    {
        var padElement = Pad;
        if (_knob == null || padElement == null) return;
        // The press may land on the label or the knob's picture: it is still the pad's press.
        bool held = World.Input.PointerHeld && World.Ui.PressedElement is { } pressed && pressed.Transform.IsChildOf(padElement.Transform);
        var pointer = World.Input.PointerPosition;
        if (held && !_held) _pressedAt = pointer;
        _held = held;

        var offset = Vector2.Zero;
        if (held)
        {
            // Screen pixels to the pad's own units, whatever the window and the interface size.
            float perUnit = MathF.Abs(padElement.Transform.LossyScale.X);
            offset = (pointer - _pressedAt) / MathF.Max(perUnit, 1e-4f);
            if (offset.Length() > reach) offset = Vector2.Normalize(offset) * reach;
        }
        if (offset == Offset) return;
        Offset = offset;
        _knob.anchoredPosition = _rest + offset;
    }

    protected override void OnDisabled()
    {
        _held = false;
        if (_knob == null || Offset == Vector2.Zero) return;
        Offset = Vector2.Zero;
        _knob.anchoredPosition = _rest;
    }
}
