namespace FruitVolley.Engine;

/// <summary>Where text sits in its element.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Middle, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A line (or lines, split at '\n') of text the player reads, in the UI face (Latin; in Chinese, the installed
/// CJK face with the text table's characters). <see cref="fontSize"/> is the letter height in reference pixels.
/// </summary>
public sealed class TextLabel : Component, IColorTarget, IUiGraphic
{
    public string text = "";
    [Above(0)] public float fontSize = 32f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Middle;
    /// <summary>A dark rim around the letters so they read over busy backgrounds.</summary>
    public bool outline;
    public Color outlineColor = new(0f, 0f, 0f, 0.8f);
    /// <summary>Rim width in reference pixels.</summary>
    [AtLeast(0)] public float outlineWidth = 2f;
    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    public float letterSpacing = 0.1f;
    /// <summary>Text wider than the label's rectangle is drawn smaller to fit inside it, with a little air each side (a longer translation, a bigger number).</summary>
    public bool shrinkToFit = true;

    /// <summary>
    /// A card behind the text, so a line reads over whatever the scene shows: as wide as the text is drawn (after
    /// any shrinking to fit) plus <see cref="backingPadding"/> each side, as high as the element, never beyond the
    /// element. Its alpha is multiplied by the text's. Fully transparent (the default): no card.
    /// </summary>
    public Color backingColor = new(0f, 0f, 0f, 0f);
    /// <summary>The card's picture (nine-sliced when it has a border); none draws a plain rectangle.</summary>
    public Sprite? backingSprite;
    /// <summary>Room between the text and each end of its card, in reference pixels.</summary>
    [AtLeast(0)] public float backingPadding = 20f;

    /// <summary>
    /// The card behind text drawn from <paramref name="textLeft"/>, <paramref name="textWidth"/> wide, in an element
    /// whose local rectangle is <paramref name="element"/>: the text's span widened by <paramref name="padding"/> each
    /// side, the element's height, clipped to the element.
    /// </summary>
    public static Rect BackingRect(Rect element, float textLeft, float textWidth, float padding)
    {
        float x0 = MathF.Max(element.xMin, textLeft - padding);
        float x1 = MathF.Min(element.xMax, textLeft + textWidth + padding);
        return new Rect(x0, element.yMin, MathF.Max(0f, x1 - x0), element.height);
    }

    /// <summary>The share of the rectangle's width the text may take before it shrinks.</summary>
    public const float FitShare = 0.92f;

    /// <summary>The font scale that makes text <paramref name="textWidth"/> wide fit <paramref name="rectWidth"/> (1 when it fits).</summary>
    public static float FitScale(float textWidth, float rectWidth) =>
        rectWidth > 0 && textWidth > rectWidth * FitShare ? rectWidth * FitShare / textWidth : 1f;

    UiElement? _element;
    // The drawing side's cache of the text as bytes, remade only when the text changes.
    internal byte[]? _bytes;
    internal string? _bytesFor;

    public Color TintColor { get => color; set => color = value; }

    public UiElement? Element
    {
        get
        {
            if (_element == null || _element.IsDestroyed) _element = GetComponent<UiElement>();
            return _element;
        }
    }

    /// <summary>The text (as last turned into bytes) has letters beyond ASCII.</summary>
    internal bool NonAscii { get; private set; }

    /// <summary>The text as NUL-terminated UTF-8, characters outside the face shown as '?'.</summary>
    internal byte[] TextBytes()
    {
        var t = text ?? "";
        if (_bytes != null && ReferenceEquals(_bytesFor, t)) return _bytes;
        if (_bytes == null || _bytesFor != t)
        {
            // UTF-8: the face draws what it has glyphs for (the Chinese face those of the text table) and '?' for the rest.
            // Ended by a zero, in a buffer kept while the text fits: a clock or a score changing makes no garbage.
            int need = System.Text.Encoding.UTF8.GetByteCount(t) + 1;
            if (_bytes == null || _bytes.Length < need) _bytes = new byte[Math.Max(need, 32)];
            int n = System.Text.Encoding.UTF8.GetBytes(t, _bytes);
            _bytes[n] = 0;
            NonAscii = n != t.Length;
        }
        _bytesFor = t;
        return _bytes;
    }
}
