namespace FruitVolley.Engine;

/// <summary>Where text sits in its element.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Middle, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A line (or lines, split at '\n') of text the player reads, in the built-in font (ASCII; English only:
/// Chinese log lines go to the log). <see cref="fontSize"/> is the letter height in reference pixels.
/// </summary>
public sealed class TextLabel : Component, IColorTarget, IUiGraphic
{
    public string text = "";
    public float fontSize = 32f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Middle;
    /// <summary>A dark rim around the letters so they read over busy backgrounds.</summary>
    public bool outline;
    public Color outlineColor = new(0f, 0f, 0f, 0.8f);
    /// <summary>Rim width in reference pixels.</summary>
    public float outlineWidth = 2f;
    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    public float letterSpacing = 0.1f;

    [RuntimeOnly] UiElement? _element;
    // The drawing side's cache of the text as bytes, remade only when the text changes.
    [RuntimeOnly] internal byte[]? _bytes;
    [RuntimeOnly] internal string? _bytesFor;

    public Color TintColor { get => color; set => color = value; }

    public UiElement? Element
    {
        get
        {
            if (_element == null || _element.IsDestroyed) _element = GetComponent<UiElement>();
            return _element;
        }
    }

    /// <summary>The text as NUL-terminated bytes, characters outside the font shown as '?'.</summary>
    internal byte[] TextBytes()
    {
        var t = text ?? "";
        if (_bytes != null && ReferenceEquals(_bytesFor, t)) return _bytes;
        if (_bytes == null || _bytesFor != t)
        {
            var bytes = new byte[t.Length + 1];
            for (int i = 0; i < t.Length; i++)
            {
                char ch = t[i];
                bytes[i] = ch == '\n' || (ch >= 32 && ch < 127) ? (byte)ch : (byte)'?';
            }
            _bytes = bytes;
        }
        _bytesFor = t;
        return _bytes;
    }
}
