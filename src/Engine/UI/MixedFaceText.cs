using System.Numerics;
using System.Text;

namespace FruitVolley.Engine;

/// <summary>What a face has glyphs for, and how far each character moves the pen, in the face's pixels at <see cref="BaseSize"/>.</summary>
internal interface IGlyphFace
{
    int BaseSize { get; }
    bool Has(int codepoint);
    float Advance(int codepoint);
}

/// <summary>
/// Lays out a label over two faces: each character in the main face, or in the fallback face when only that one
/// has it (a Chinese face may have no digits or Latin letters). Drawing walks the same pens as measuring, so
/// alignment and shrink-to-fit see exactly what is drawn. Allocates nothing.
/// </summary>
internal ref struct MixedFaceText
{
    /// <summary>Pixels between lines, besides the letter height.</summary>
    public const float LineGap = 2f;

    readonly ReadOnlySpan<char> _text;
    readonly IGlyphFace _main, _fallback;
    readonly float _size, _spacing, _align, _widest;
    int _i;
    float _x, _y;

    public int Codepoint;
    /// <summary>0 for the main face, 1 for the fallback.</summary>
    public int Face;
    /// <summary>Top left of the current character, from the top left of the text block, in pixels.</summary>
    public float X, Y;

    /// <param name="align">Where each line sits within the widest: 0 left, 0.5 centred, 1 right.</param>
    public MixedFaceText(ReadOnlySpan<char> text, IGlyphFace main, IGlyphFace fallback, float size, float spacing, float align = 0f)
    {
        _text = text;
        _main = main;
        _fallback = fallback;
        _size = size;
        _spacing = spacing;
        _align = align;
        _widest = align != 0f ? Measure(text, main, fallback, size, spacing).X : 0f;
        _i = 0;
        _y = 0;
        _x = LineStart(0);
        Codepoint = Face = 0;
        X = Y = 0;
    }

    float LineStart(int from) =>
        _align == 0f ? 0f : (_widest - LineWidth(_text, from, _main, _fallback, _size, _spacing)) * _align;

    /// <summary>The main face keeps what it has and what neither has (it shows its own stand-in for those).</summary>
    public static int FaceOf(IGlyphFace main, IGlyphFace fallback, int codepoint) =>
        main.Has(codepoint) || !fallback.Has(codepoint) ? 0 : 1;

    /// <summary>Moves to the next character drawn; line breaks only move the pen.</summary>
    public bool Next()
    {
        while (_i < _text.Length)
        {
            Rune.DecodeFromUtf16(_text[_i..], out var rune, out int used);
            _i += used;
            int cp = rune.Value;
            if (cp == '\n')
            {
                _x = LineStart(_i);
                _y += _size + LineGap;
                continue;
            }
            Codepoint = cp;
            Face = FaceOf(_main, _fallback, cp);
            X = _x;
            Y = _y;
            _x += Width(Face == 0 ? _main : _fallback, cp, _size) + _spacing;
            return true;
        }
        return false;
    }

    static float Width(IGlyphFace face, int cp, float size) => face.Advance(cp) * size / face.BaseSize;

    /// <summary>Width of the line that starts at <paramref name="from"/> (no gap after its last letter).</summary>
    static float LineWidth(ReadOnlySpan<char> text, int from, IGlyphFace main, IGlyphFace fallback, float size, float spacing)
    {
        float line = 0;
        int letters = 0;
        for (int i = from; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            int cp = rune.Value;
            if (cp == '\n') break;
            line += Width(FaceOf(main, fallback, cp) == 0 ? main : fallback, cp, size) + spacing;
            letters++;
        }
        return letters > 0 ? line - spacing : 0;
    }

    /// <summary>Width of the widest line (no gap after its last letter) and height of all lines, in pixels.</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, IGlyphFace main, IGlyphFace fallback, float size, float spacing)
    {
        float widest = 0, line = 0;
        int letters = 0, lines = 1;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            int cp = rune.Value;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, letters > 0 ? line - spacing : 0);
                line = 0;
                letters = 0;
                lines++;
                continue;
            }
            line += Width(FaceOf(main, fallback, cp) == 0 ? main : fallback, cp, size) + spacing;
            letters++;
        }
        widest = MathF.Max(widest, letters > 0 ? line - spacing : 0);
        return new Vector2(widest, size * lines + LineGap * (lines - 1));
    }
}
