using System.Numerics;

namespace FruitVolley.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar that shows <see cref="value"/> (0 to 1; values outside are shown clamped) by stretching
/// <see cref="fillRect"/> across its parent from the start side, and by placing <see cref="handleRect"/> at the
/// value. With <see cref="interactable"/> the player can press and drag along it.
/// </summary>
public sealed class Slider : Component, IUiLayoutDriver, IPointerDownHandler, IDragHandler, IPointerClickHandler
{
    public float value;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UiElement? fillRect;
    public UiElement? handleRect;
    public bool interactable;
    public WiredEvent onValueChanged = new();

    /// <summary>The value as shown: clamped to 0..1.</summary>
    public float NormalizedValue => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void DriveLayout()
    {
        float v = NormalizedValue;
        if (fillRect.IsAlive())
        {
            float from = Reversed ? 1f - v : 0f, to = Reversed ? 1f : v;
            if (Vertical) { fillRect.anchorMin = new Vector2(0, from); fillRect.anchorMax = new Vector2(1, to); }
            else { fillRect.anchorMin = new Vector2(from, 0); fillRect.anchorMax = new Vector2(to, 1); }
        }
        if (handleRect.IsAlive())
        {
            float at = Reversed ? 1f - v : v;
            if (Vertical) { handleRect.anchorMin = new Vector2(0, at); handleRect.anchorMax = new Vector2(1, at); }
            else { handleRect.anchorMin = new Vector2(at, 0); handleRect.anchorMax = new Vector2(at, 1); }
        }
    }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);
    // The press already set the value; taking clicks makes the slider a stop of the keyboard focus.
    public void OnPointerClick(PointerEvent e) { }

    /// <summary>Moves the value by <paramref name="delta"/> (the keyboard's and pad's steps), kept within 0..1.</summary>
    public void Step(float delta)
    {
        if (!interactable) return;
        float t = Math.Clamp(MathF.Round((NormalizedValue + delta) * 100f) / 100f, 0f, 1f);
        if (t == value) return;
        value = t;
        onValueChanged.Invoke();
    }

    void SetFromPointer(Vector2 screen)
    {
        if (!interactable) return;
        var element = GetComponent<UiElement>();
        if (element == null) return;
        element.GetScreenAxes(out var o, out var ax, out var ay);
        float det = ax.X * ay.Y - ax.Y * ay.X;
        if (MathF.Abs(det) < 1e-9f) return;
        var d = screen - o;
        var local = new Vector2((d.X * ay.Y - d.Y * ay.X) / det, (ax.X * d.Y - ax.Y * d.X) / det);
        var r = element.LocalRect;
        float t = Vertical
            ? (r.height > 0 ? (local.Y - r.yMin) / r.height : 0)
            : (r.width > 0 ? (local.X - r.xMin) / r.width : 0);
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed) t = 1f - t;
        if (t == value) return;
        value = t;
        onValueChanged.Invoke();
    }
}
