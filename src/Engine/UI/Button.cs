namespace FruitVolley.Engine;

/// <summary>
/// A pressable element: a click (pointer down and up on it) fires <see cref="onClick"/> while <see cref="interactable"/>.
/// Tints its image for hover, press and disabled looks (multiplied over the image's own colour) and shrinks a
/// little while pressed (a drawing-only scale: the Transform's scale is left to code and feedback players).
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public WiredEvent onClick = new();
    public bool interactable = true;
    /// <summary>The image tinted by the button's state; the image on the button's own object when not set.</summary>
    public UiImage? targetImage;
    public Color normalColor = Color.White;
    public Color hoverColor = new(0.95f, 0.95f, 0.95f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Drawn scale while pressed.</summary>
    public float pressScale = 0.94f;
    /// <summary>Seconds to blend between looks.</summary>
    [AtLeast(0)] public float fadeDuration = 0.08f;

    bool _hover, _down;
    float _visualScale = 1f;
    Color _tint = Color.White;
    bool _tintStarted;

    /// <summary>Scale the UI draws this button's subtree with (press feedback).</summary>
    public float VisualScale => _visualScale;
    public bool IsPressed => _down;
    public bool IsHovered => _hover;

    UiImage? Image => targetImage.IsAlive() ? targetImage : GetComponent<UiImage>();

    Color TargetTint => !interactable ? disabledColor : _down ? pressedColor : _hover ? hoverColor : normalColor;

    protected internal override void OnDisabled()
    {
        _hover = _down = false;
        _visualScale = 1f;
        _tint = TargetTint;
        var image = Image;
        if (image != null) image._stateTint = _tint;
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        float k = fadeDuration > 0 ? Math.Clamp(dt / fadeDuration, 0f, 1f) : 1f;
        var target = TargetTint;
        _tint = _tintStarted ? Color.Lerp(_tint, target, k) : target;
        _tintStarted = true;
        float scaleTarget = _down && interactable ? pressScale : 1f;
        _visualScale += (scaleTarget - _visualScale) * k;
        if (MathF.Abs(_visualScale - scaleTarget) < 0.001f) _visualScale = scaleTarget;
        var image = Image;
        if (image != null) image._stateTint = _tint;
    }

    public void OnPointerDown(PointerEvent e) { if (interactable) _down = true; }
    public void OnPointerUp(PointerEvent e) => _down = false;
    public void OnPointerEnter(PointerEvent e) => _hover = true;
    public void OnPointerExit(PointerEvent e) => _hover = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (!interactable) return;
        onClick.Invoke();
    }

    /// <summary>Fires the click list as a tap would (for keyboard paths and the autoplayer).</summary>
    public void Press()
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }
}
