namespace FruitVolley.Engine;

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// A picture on a UI element: a sprite (or a plain rectangle when none) tinted by <see cref="color"/>.
/// A sprite with a border is drawn nine-sliced, so rounded corners keep their size when the element stretches.
/// <see cref="fillAmount"/> below 1 shows part of it: from the left, from the bottom, or clockwise from the top.
/// </summary>
public sealed class UiImage : Component, IColorTarget, IUiGraphic
{
    public Sprite? sprite;
    public Color color = Color.White;
    [Between(0, 1)] public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Keep the sprite's proportions, centred in the element.</summary>
    public bool preserveAspect;

    /// <summary>A button's state tint, multiplied at drawing; the image's own colour stays what code set.</summary>
    internal Color _stateTint = Color.White;
    UiElement? _element;

    public Color TintColor { get => color; set => color = value; }

    public UiElement? Element
    {
        get
        {
            if (_element == null || _element.IsDestroyed) _element = GetComponent<UiElement>();
            return _element;
        }
    }

    /// <summary>The colour drawn: own colour times the button's state tint.</summary>
    public Color DrawnColor => color * _stateTint;
}
