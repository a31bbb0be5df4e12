namespace FruitVolley.Engine;

/// <summary>
/// An image made by code: RGBA pixels, row 0 at the bottom. The window uploads it on first draw;
/// headless runs never touch the graphics device.
/// </summary>
public sealed class Texture
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, Width × Height × 4, row by row from the bottom.</summary>
    public byte[] Pixels { get; }
    /// <summary>Nearest-pixel sampling (crisp checkers) instead of smooth.</summary>
    public bool Crisp { get; set; }
    /// <summary>
    /// Seen from afar, sampled from smaller copies that average its pixels (mipmaps), so a fine bright pattern on a
    /// far surface (glints on a river) blends into a lighter tone instead of breaking into specks that jump as it moves.
    /// </summary>
    public bool Mipmaps { get; set; }

    // The graphics side: a handle and the pixel version it holds.
    internal uint GpuId;
    internal int GpuVersion = -1;
    public int Version { get; private set; }

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Call after changing <see cref="Pixels"/> so the window uploads them again.</summary>
    public void MarkChanged() => Version++;

    bool _opaque;
    int _opaqueVersion = -1;

    /// <summary>Whether every pixel is fully opaque (worked out again only after a change).</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion != Version)
            {
                _opaque = true;
                for (int i = 3; i < Pixels.Length; i += 4)
                    if (Pixels[i] != 255) { _opaque = false; break; }
                _opaqueVersion = Version;
            }
            return _opaque;
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---------------------------------------------------------------- procedural makers

    public static Texture Solid(string name, Color c)
    {
        var t = new Texture(name, 1, 1);
        t.SetPixel(0, 0, c);
        return t;
    }

    /// <summary>A checkerboard of cells × cells squares.</summary>
    public static Texture Checker(string name, Color a, Color b, int cells = 8, int size = 64)
    {
        var t = new Texture(name, size, size) { Crisp = true };
        cells = Math.Max(1, cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>Stripes across u (vertical bands), or across v when <paramref name="horizontal"/>; soft edges.</summary>
    public static Texture Stripes(string name, Color a, Color b, int count = 4, bool horizontal = false, int size = 64)
    {
        var t = new Texture(name, size, size);
        count = Math.Max(1, count);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float s = (horizontal ? y : x) / (float)size * count;
                float f = s - MathF.Floor(s);
                // A smooth band: a in the first half, b in the second, with a short blend.
                float k = Smooth(0.45f, 0.55f, f) - Smooth(0.95f, 1f, f);
                t.SetPixel(x, y, Color.Lerp(a, b, k));
            }
        return t;
    }

    /// <summary>Smooth value noise between two colours, tiling, <paramref name="scale"/> cells across.</summary>
    public static Texture Noise(string name, Color a, Color b, int scale = 8, int seed = 1, int size = 64)
    {
        var t = new Texture(name, size, size);
        scale = Math.Max(1, scale);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = 0.6f * ValueNoise(u * scale, v * scale, scale, seed) + 0.4f * ValueNoise(u * scale * 2, v * scale * 2, scale * 2, seed + 7);
                t.SetPixel(x, y, Color.Lerp(a, b, n));
            }
        return t;
    }

    /// <summary>
    /// Ground: value noise between a and b in three octaves (patches, clumps, grain) with flecks of
    /// <paramref name="c"/> scattered at <paramref name="flecks"/> (0 to 1) of the pixels: grass with clover and
    /// bare spots, sand with pebbles, asphalt with grit. Tiles like <see cref="Noise"/>.
    /// </summary>
    public static Texture Ground(string name, Color a, Color b, Color c, int scale = 4, float flecks = 0.04f, int seed = 1, int size = 128)
    {
        var t = new Texture(name, size, size);
        scale = Math.Max(1, scale);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = 0.5f * ValueNoise(u * scale, v * scale, scale, seed)
                    + 0.3f * ValueNoise(u * scale * 4, v * scale * 4, scale * 4, seed + 7)
                    + 0.2f * ValueNoise(u * scale * 16, v * scale * 16, scale * 16, seed + 13);
                var col = Color.Lerp(a, b, Smooth(0.2f, 0.8f, n));
                float h = Hash(x, y, seed + 29);
                if (h < flecks) col = Color.Lerp(col, c, 0.55f + 0.45f * h / MathF.Max(flecks, 1e-6f));
                t.SetPixel(x, y, col);
            }
        return t;
    }

    /// <summary>
    /// Moving water seen in the sun: patches of value noise between a and b drawn out along v (the way the water
    /// flows), and soft streaks of <paramref name="c"/>, narrow across u and long along v, where ridges of a finer
    /// noise catch the light; they gather in a few sunlit patches rather than lying everywhere as specks.
    /// <paramref name="glints"/> (0 to 1) is how much of the surface glints. Tiles like <see cref="Noise"/>; drawn with
    /// <see cref="Mipmaps"/>, so far off the glints soften into the water's tone.
    /// </summary>
    public static Texture Ripples(string name, Color a, Color b, Color c, int scale = 4, float glints = 0.3f, int seed = 1, int size = 128)
    {
        var t = new Texture(name, size, size) { Mipmaps = true };
        scale = Math.Max(1, scale);
        glints = Math.Clamp(glints, 0f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                // Patches drawn out along the flow: finer across it than along it.
                float n = 0.55f * ValueNoise(u * scale * 2, v * scale, scale * 2, scale, seed)
                    + 0.3f * ValueNoise(u * scale * 8, v * scale * 2, scale * 8, scale * 2, seed + 7)
                    + 0.15f * ValueNoise(u * scale * 24, v * scale * 4, scale * 24, scale * 4, seed + 13);
                var col = Color.Lerp(a, b, Smooth(0.25f, 0.75f, n));
                // Streaks: fine lines along v that wander a little across, each broken into dashes of its own,
                // showing only in the patches of the surface that face the sun.
                int lines = scale * 8;
                float w = u * lines + (ValueNoise(u * scale * 2, v * scale, scale * 2, scale, seed + 29) - 0.5f) * 1.2f;
                float f = w - MathF.Floor(w);
                float line = 1f - Smooth(0.08f, 0.3f, MathF.Abs(f - 0.5f));
                float dash = Smooth(0.5f, 0.8f, ValueNoise(w, v * scale * 4, lines, scale * 4, seed + 31));
                float sunlit = Smooth(0.8f - glints, 1.1f - glints, ValueNoise(u * scale, v * scale, scale, seed + 37));
                float glint = 0.85f * line * dash * sunlit;
                t.SetPixel(x, y, Color.Lerp(col, c, glint));
            }
        return t;
    }

    /// <summary>
    /// Wood: dark grain lines along v that wander a little across u, on a lighter ground, with a few knots;
    /// boards, posts and decks read as wood rather than as paint.
    /// </summary>
    public static Texture Wood(string name, Color a, Color b, int lines = 8, int seed = 1, int size = 128)
    {
        var t = new Texture(name, size, size);
        lines = Math.Max(1, lines);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float wobble = 0.6f * ValueNoise(u * 2, v * 3, 3, seed) + 0.4f * ValueNoise(u * 4, v * 6, 6, seed + 3);
                float s = u * lines + (wobble - 0.5f) * 0.45f;
                float f = s - MathF.Floor(s);
                // Late wood: a thin dark line in each ring, soft on one side.
                float grain = Smooth(0.72f, 0.9f, f) * (1 - Smooth(0.92f, 1f, f));
                float fibre = 0.25f * ValueNoise(u * 32, v * 2, 32, seed + 5);
                t.SetPixel(x, y, Color.Lerp(a, b, Math.Clamp(grain * 0.85f + fibre, 0f, 1f)));
            }
        return t;
    }

    /// <summary>A gradient from a at the bottom (or left) to b at the top (or right).</summary>
    public static Texture Gradient(string name, Color a, Color b, bool horizontal = false, int size = 64)
    {
        var t = new Texture(name, horizontal ? size : 1, horizontal ? 1 : size);
        for (int i = 0; i < size; i++)
        {
            var c = Color.Lerp(a, b, size > 1 ? i / (float)(size - 1) : 0f); // one pixel is the first colour, not 0/0
            if (horizontal) t.SetPixel(i, 0, c); else t.SetPixel(0, i, c);
        }
        return t;
    }

    /// <summary>Equal bands of the colours in order, across u (or across v when <paramref name="horizontal"/>), with soft seams.</summary>
    public static Texture Bands(string name, Color[] colors, bool horizontal = false, int size = 64)
    {
        if (colors.Length == 0) colors = new[] { Color.White };
        int n = colors.Length;
        var t = new Texture(name, horizontal ? 1 : size, horizontal ? size : 1);
        for (int i = 0; i < size; i++)
        {
            float s = (i + 0.5f) / size * n;
            int band = Math.Min(n - 1, (int)s);
            float f = s - band;
            // Blend into the next band over the last fifth of each one.
            var c = band + 1 < n ? Color.Lerp(colors[band], colors[band + 1], Smooth(0.8f, 1f, f)) : colors[band];
            if (horizontal) t.SetPixel(0, i, c); else t.SetPixel(i, 0, c);
        }
        return t;
    }

    /// <summary>
    /// Foam: colour <paramref name="a"/> solid from <paramref name="inner"/> of the way out (where the hull stands)
    /// and breaking up into patches of value noise (<paramref name="scale"/> cells across) as it fades to the edge,
    /// for the lighter water round a hull. The outline is an ellipse at <paramref name="square"/> 2 and tends to a
    /// rounded box as it grows, so it can follow a boxy hull. Does not tile.
    /// </summary>
    public static Texture Foam(string name, Color a, int scale = 8, int seed = 1, int size = 128, float inner = 0.45f, float square = 2f)
    {
        var t = new Texture(name, size, size);
        scale = Math.Max(1, scale);
        square = Math.Max(1f, square);
        inner = Math.Clamp(inner, 0f, 0.99f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Pow(MathF.Pow(MathF.Abs(dx), square) + MathF.Pow(MathF.Abs(dy), square), 1f / square);
                float u = x / (float)size, v = y / (float)size;
                float n = 0.6f * ValueNoise(u * scale, v * scale, scale, seed) + 0.4f * ValueNoise(u * scale * 3, v * scale * 3, scale * 3, seed + 5);
                float near = 1f - Smooth(inner, 1f, d);
                // Whole against the hull, torn into patches further out.
                float alpha = near * Smooth(0.3f, 0.7f, n + near * near * 0.6f);
                t.SetPixel(x, y, a with { a = a.a * alpha });
            }
        return t;
    }

    /// <summary>A soft round spot, for particles.</summary>
    public static Texture Spot(string name, int size = 32)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = 1f - Smooth(0.55f, 1f, d);
                t.SetPixel(x, y, new Color(1, 1, 1, alpha));
            }
        return t;
    }

    /// <summary>
    /// A puff, for smoke and flames: a soft round spot of colour <paramref name="a"/> whose rim is pushed in and out by
    /// value noise (<paramref name="scale"/> cells across) and whose inside is mottled, lighter and thinner in places.
    /// <paramref name="breakup"/> 0 is a plain soft spot, 1 a deeply torn, billowing one. It fades to nothing before the
    /// square's edge, so a particle turned any way shows no corner.
    /// </summary>
    public static Texture Puff(string name, Color a, int scale = 4, int seed = 1, int size = 64, float breakup = 0.5f)
    {
        var t = new Texture(name, size, size);
        scale = Math.Max(1, scale);
        breakup = Math.Clamp(breakup, 0f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float u = x / (float)size, v = y / (float)size;
                float n = 0.6f * ValueNoise(u * scale, v * scale, scale, seed) + 0.4f * ValueNoise(u * scale * 2, v * scale * 2, scale * 2, seed + 7);
                float fine = ValueNoise(u * scale * 4, v * scale * 4, scale * 4, seed + 13);
                // Billows: the rim reaches further out where the noise is high, in where it is low.
                float rim = d + (0.5f - n) * 0.7f * breakup;
                float alpha = (1f - Smooth(0.25f, 0.95f, rim)) * (1f - Smooth(0.8f, 1f, d));
                // Mottled: thinner between the billows, a little lighter on their tops.
                alpha *= 1f - 0.5f * breakup * (1f - Smooth(0.3f, 0.7f, 0.7f * n + 0.3f * fine));
                float shade = 1f - 0.25f * breakup * (1f - n);
                t.SetPixel(x, y, new Color(a.r * shade, a.g * shade, a.b * shade, a.a * alpha));
            }
        return t;
    }

    /// <summary>A soft spot with square shoulders (a rounded box), for the shadows of boxy things: solid across most of it, fading at the rim.</summary>
    public static Texture SoftBox(string name, int size = 64)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Pow(dx * dx * dx * dx + dy * dy * dy * dy, 0.25f);
                t.SetPixel(x, y, new Color(1, 1, 1, 1f - Smooth(0.6f, 1f, d)));
            }
        return t;
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    static float ValueNoise(float x, float y, int period, int seed) => ValueNoise(x, y, period, period, seed);

    /// <summary>Value noise that repeats every <paramref name="periodX"/> cells along x and <paramref name="periodY"/> along y.</summary>
    static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        static int Wrap(int i, int period) => ((i % period) + period) % period;
        int xa = Wrap(x0, periodX), xb = Wrap(x0 + 1, periodX), ya = Wrap(y0, periodY), yb = Wrap(y0 + 1, periodY);
        float h00 = Hash(xa, ya, seed), h10 = Hash(xb, ya, seed);
        float h01 = Hash(xa, yb, seed), h11 = Hash(xb, yb, seed);
        return (h00 + (h10 - h00) * fx) + ((h01 + (h11 - h01) * fx) - (h00 + (h10 - h00) * fx)) * fy;
    }
}
