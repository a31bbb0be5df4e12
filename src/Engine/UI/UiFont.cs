using Raylib_cs;

namespace FruitVolley.Engine;

/// <summary>
/// The faces the labels are drawn in: a rounded bold sans from the system when one is installed (smooth at the
/// HUD's large sizes), else raylib's built-in bitmap font; FRUITVOLLEY_FONT may name a .ttf to use instead. Labels
/// with letters beyond ASCII, while the interface is in Chinese, take the installed CJK face (<see cref="FontFiles.FindCjk"/>).
/// Each face is rasterised at a base size, and again larger for text drawn much bigger.
/// </summary>
internal static unsafe class UiFont
{
    static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    /// <summary>Glyphs are rasterised at this size and scaled; large enough for the biggest HUD numbers in 1080p.</summary>
    const int BaseSize = 64;
    /// <summary>
    /// A second rasterisation for text drawn much larger than <see cref="BaseSize"/> (a 4K window, a large interface
    /// size), so it stays sharp instead of being stretched; made only when such text is first drawn.
    /// </summary>
    const int LargeSize = 160;
    const float LargeFrom = BaseSize * 1.25f;

    static Font _font, _large;
    static bool _loaded, _custom, _largeLoaded, _largeOk;
    static string? _path;
    static Font _cjk, _cjkLarge;
    static bool _cjkLoaded, _cjkOk, _cjkLargeLoaded, _cjkLargeOk;

    /// <summary>The Chinese face is a regular weight, so labels in it are drawn thickened to match the bold Latin ones.</summary>
    internal static bool CjkIsThin { get; private set; }

    public static Font Get()
    {
        if (_loaded) return _font;
        _loaded = true;
        _font = Raylib.GetFontDefault();
        _custom = false;
        var path = Environment.GetEnvironmentVariable("FRUITVOLLEY_FONT");
        foreach (var candidate in path is { Length: > 0 } ? new[] { path }.Concat(Candidates) : Candidates)
        {
            if (!File.Exists(candidate)) continue;
            var font = Raylib.LoadFontEx(candidate, BaseSize, null, 0);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            _font = font;
            _custom = true;
            _path = candidate;
            break;
        }
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        return _font;
    }

    /// <summary>The ordinary face for text drawn <paramref name="size"/> pixels high.</summary>
    public static Font Get(float size)
    {
        var font = Get();
        if (size < LargeFrom || !_custom) return font;
        if (!_largeLoaded)
        {
            _largeLoaded = true;
            _large = Raylib.LoadFontEx(_path!, LargeSize, null, 0);
            _largeOk = _large.Texture.Id != 0 && _large.GlyphCount > 0;
            if (_largeOk) Raylib.SetTextureFilter(_large.Texture, TextureFilter.Bilinear);
        }
        return _largeOk ? _large : font;
    }

    /// <summary>
    /// Gap between letters. A label's letterSpacing (0.1 by default) is what the bitmap font needs; a real face
    /// carries its own gaps, so it gets only what the label asks beyond that default.
    /// </summary>
    public static float Spacing(float size, float letterSpacing) => _custom ? size * MathF.Max(0f, letterSpacing - 0.1f) : size * letterSpacing;

    /// <summary>
    /// The face for labels with letters beyond ASCII: in Chinese, the installed CJK font (<see cref="FontFiles.FindCjk"/>)
    /// with only the characters the table uses, rasterised once; the ordinary face otherwise, or when it cannot be read.
    /// </summary>
    public static Font Get(TextTable text, float size)
    {
        var font = Get(text);
        if (text.Language != "zh" || !_cjkOk) return size < LargeFrom ? font : Get(size);
        if (size < LargeFrom) return font;
        if (!_cjkLargeLoaded)
        {
            _cjkLargeLoaded = true;
            _cjkLargeOk = LoadCjk(text, LargeSize, out _cjkLarge);
        }
        return _cjkLargeOk ? _cjkLarge : font;
    }

    static bool LoadCjk(TextTable text, int size, out Font font)
    {
        font = default;
        var path = FontFiles.FindCjk();
        if (path == null) return false;
        CjkIsThin = !FontFiles.IsHeavyFace(path);
        var bytes = FontFiles.FirstFace(File.ReadAllBytes(path));
        var codepoints = text.CodePoints("zh");
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var ext = System.Text.Encoding.ASCII.GetBytes(".ttf\0");
            fixed (byte* e = ext)
                font = Raylib.LoadFontFromMemory((sbyte*)e, data, bytes.Length, size, cps, codepoints.Length);
        }
        bool ok = font.Texture.Id != 0 && font.GlyphCount > 0;
        if (ok) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return ok;
    }

    public static Font Get(TextTable text)
    {
        if (text.Language != "zh") return Get();
        if (!_cjkLoaded)
        {
            _cjkLoaded = true;
            _cjkOk = LoadCjk(text, BaseSize, out _cjk);
        }
        if (!_cjkOk) return Get();
        return _cjk;
    }

    /// <summary>What a loaded face has glyphs for: a glyph the file lacks is loaded empty and moves the pen nowhere.</summary>
    internal sealed class Face : IGlyphFace
    {
        public readonly Font Font;
        readonly HashSet<int> _has = new();
        public int BaseSize => Font.BaseSize;

        public Face(Font font)
        {
            Font = font;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                if (g.AdvanceX > 0 || font.Recs[i].Width > 0) _has.Add(g.Value);
            }
        }

        public bool Has(int codepoint) => _has.Contains(codepoint);

        // As raylib's own text drawing steps: the glyph's advance, else its width.
        public float Advance(int codepoint)
        {
            int i = Raylib.GetGlyphIndex(Font, codepoint);
            return Font.Glyphs[i].AdvanceX != 0 ? Font.Glyphs[i].AdvanceX : Font.Recs[i].Width;
        }
    }

    static readonly List<Face> Faces = new();

    /// <summary>The glyph table of a face <see cref="Get()"/> handed out, read once per face.</summary>
    internal static Face FaceOf(Font font)
    {
        foreach (var f in Faces)
            if (f.Font.Texture.Id == font.Texture.Id && f.Font.Glyphs == font.Glyphs) return f;
        var face = new Face(font);
        Faces.Add(face);
        return face;
    }

    /// <summary>Whether <paramref name="font"/> is one of the Chinese faces (which may lack Latin letters).</summary>
    internal static bool IsCjk(Font font) =>
        (_cjkOk && font.Texture.Id == _cjk.Texture.Id) || (_cjkLargeOk && font.Texture.Id == _cjkLarge.Texture.Id);

    public static void Release()
    {
        Faces.Clear();
        if (_loaded && _custom) Raylib.UnloadFont(_font);
        if (_largeOk) Raylib.UnloadFont(_large);
        if (_cjkOk) Raylib.UnloadFont(_cjk);
        if (_cjkLargeOk) Raylib.UnloadFont(_cjkLarge);
        _loaded = false;
        _custom = false;
        _largeLoaded = _largeOk = false;
        _cjkLoaded = false;
        _cjkOk = false;
        _cjkLargeLoaded = _cjkLargeOk = false;
    }
}
