using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Paints sprites by code: antialiased shapes from signed distances (negative inside, in pixels), composited
/// over what is there. Coordinates are pixels with the origin at the bottom left and y up, like the screen.
/// Made once at start (allocation is fine here), never per frame.
/// </summary>
public sealed class SpriteCanvas
{
    readonly float[] _rgba; // straight alpha, row 0 at the bottom

    public int Width { get; }
    public int Height { get; }

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    /// <summary>Paints colour where the distance function is negative, with a one-pixel soft edge.</summary>
    public SpriteCanvas Fill(Func<Vector2, float> distance, Color color) => Fill(distance, color, null);

    /// <summary>As <see cref="Fill(Func{Vector2, float}, Color)"/>, visiting only the pixels of <paramref name="area"/> (when given).</summary>
    public SpriteCanvas Fill(Func<Vector2, float> distance, Color color, Rect? area)
    {
        Span(area, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0) Blend(x, y, color, cover);
            }
        return this;
    }

    /// <summary>Paints with a colour chosen per pixel (gradients).</summary>
    public SpriteCanvas Fill(Func<Vector2, float> distance, Func<Vector2, Color> colorAt) => Fill(distance, colorAt, null);

    public SpriteCanvas Fill(Func<Vector2, float> distance, Func<Vector2, Color> colorAt, Rect? area)
    {
        Span(area, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover > 0) Blend(x, y, colorAt(p), cover);
            }
        return this;
    }

    /// <summary>
    /// Paints another sprite stretched over <paramref name="area"/>, its colours multiplied by <paramref name="tint"/>,
    /// only where <paramref name="clip"/> (when given) is negative. Four samples a pixel, so shrunken icons stay smooth.
    /// </summary>
    public SpriteCanvas Draw(Sprite sprite, Rect area, Color tint, Func<Vector2, float>? clip = null)
    {
        if (area.width <= 0 || area.height <= 0) return this;
        Span(area, out int x0, out int y0, out int x1, out int y1);
        float sx = sprite.Width / area.width, sy = sprite.Height / area.height;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float clipCover = clip == null ? 1f : Math.Clamp(0.5f - clip(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (clipCover <= 0) continue;
                Vector4 sum = Vector4.Zero; // premultiplied
                for (int k = 0; k < 4; k++)
                {
                    float px = x + 0.25f + 0.5f * (k & 1), py = y + 0.25f + 0.5f * (k >> 1);
                    if (!area.Contains(new Vector2(px, py))) continue;
                    sum += SampleBilinear(sprite, (px - area.x) * sx - 0.5f, (area.yMax - py) * sy - 0.5f);
                }
                sum *= 0.25f;
                if (sum.W <= 0) continue;
                var c = new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, 1f) * tint;
                Blend(x, y, c, sum.W * clipCover);
            }
        return this;
    }

    // u, v in sprite pixels from the top-left pixel's centre; edges clamp.
    static Vector4 SampleBilinear(Sprite s, float u, float v)
    {
        int u0 = (int)MathF.Floor(u), v0 = (int)MathF.Floor(v);
        float fu = u - u0, fv = v - v0;
        return Vector4.Lerp(
            Vector4.Lerp(Texel(s, u0, v0), Texel(s, u0 + 1, v0), fu),
            Vector4.Lerp(Texel(s, u0, v0 + 1), Texel(s, u0 + 1, v0 + 1), fu), fv);
    }

    static Vector4 Texel(Sprite s, int x, int row)
    {
        x = Math.Clamp(x, 0, s.Width - 1);
        row = Math.Clamp(row, 0, s.Height - 1);
        int i = (row * s.Width + x) * 4;
        float a = s.Pixels[i + 3] / 255f;
        return new Vector4(s.Pixels[i] / 255f * a, s.Pixels[i + 1] / 255f * a, s.Pixels[i + 2] / 255f * a, a);
    }

    // The pixel span to visit: the area grown by the soft edge, inside the canvas.
    void Span(Rect? area, out int x0, out int y0, out int x1, out int y1)
    {
        if (area is not { } r) { x0 = 0; y0 = 0; x1 = Width; y1 = Height; return; }
        x0 = Math.Clamp((int)MathF.Floor(r.xMin) - 1, 0, Width);
        y0 = Math.Clamp((int)MathF.Floor(r.yMin) - 1, 0, Height);
        x1 = Math.Clamp((int)MathF.Ceiling(r.xMax) + 1, x0, Width);
        y1 = Math.Clamp((int)MathF.Ceiling(r.yMax) + 1, y0, Height);
    }

    /// <summary>Makes pixels transparent where the distance function is negative (holes, cut-outs).</summary>
    public SpriteCanvas Erase(Func<Vector2, float> distance)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0) _rgba[(y * Width + x) * 4 + 3] *= 1f - cover;
            }
        return this;
    }

    void Blend(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float sa = c.a * cover, da = _rgba[i + 3];
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        _rgba[i] = (c.r * sa + _rgba[i] * da * (1 - sa)) / oa;
        _rgba[i + 1] = (c.g * sa + _rgba[i + 1] * da * (1 - sa)) / oa;
        _rgba[i + 2] = (c.b * sa + _rgba[i + 2] * da * (1 - sa)) / oa;
        _rgba[i + 3] = oa;
    }

    /// <summary>Gives see-through pixels the colour of painted neighbours, so filtered edges do not darken.</summary>
    void BleedColour()
    {
        var known = new bool[Width * Height];
        for (int i = 0; i < known.Length; i++) known[i] = _rgba[i * 4 + 3] > 0;
        for (int pass = 0; pass < 4; pass++)
        {
            var next = (bool[])known.Clone();
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i]) continue;
                    float r = 0, g = 0, b = 0; int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            int j = ny * Width + nx;
                            if (!known[j]) continue;
                            r += _rgba[j * 4]; g += _rgba[j * 4 + 1]; b += _rgba[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    _rgba[i * 4] = r / n; _rgba[i * 4 + 1] = g / n; _rgba[i * 4 + 2] = b / n;
                    next[i] = true;
                }
            known = next;
        }
    }

    public SpriteCanvas FillCircle(Vector2 centre, float radius, Color color) => Fill(Sdf.Circle(centre, radius), color);
    public SpriteCanvas FillRoundRect(Vector2 min, Vector2 max, float radius, Color color) => Fill(Sdf.RoundRect(min, max, radius), color);
    public SpriteCanvas FillRing(Vector2 centre, float radius, float thickness, Color color) => Fill(Sdf.Ring(centre, radius, thickness), color);
    public SpriteCanvas FillPolygon(Vector2[] points, Color color) => Fill(Sdf.Polygon(points), color);
    public SpriteCanvas FillLine(Vector2 a, Vector2 b, float width, Color color) => Fill(Sdf.Segment(a, b, width * 0.5f), color);

    /// <summary>The painted pixels as a sprite.</summary>
    public Sprite ToSprite(string name, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        BleedColour();
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int src = y * Width * 4, dst = (Height - 1 - y) * Width * 4;
            for (int k = 0; k < Width * 4; k++)
                bytes[dst + k] = (byte)MathF.Round(Math.Clamp(_rgba[src + k], 0f, 1f) * 255f);
        }
        return new Sprite(name, Width, Height, bytes, border, pixelsPerUnit);
    }
}

/// <summary>Signed distance functions for <see cref="SpriteCanvas"/>: negative inside, in pixels.</summary>
public static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>An ellipse with half-sizes <paramref name="half"/>; the distance is close to true near the edge, enough for a soft rim.</summary>
    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 half)
    {
        if (MathF.Abs(half.X - half.Y) < 1e-3f) return Circle(c, half.X);
        return p =>
        {
            var q = p - c;
            float k0 = (q / half).Length();
            float k1 = (q / (half * half)).Length();
            return k1 > 0 ? k0 * (k0 - 1f) / k1 : -MathF.Min(half.X, half.Y);
        };
    }

    public static Func<Vector2, float> Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    public static Func<Vector2, float> RoundRect(Vector2 min, Vector2 max, float radius)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A capsule around the segment a-b.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float radius) => p =>
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t) - radius;
    };

    /// <summary>Any simple polygon (convex or not), points in order.</summary>
    public static Func<Vector2, float> Polygon(Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float len2 = e.LengthSquared();
            if (len2 <= 0) continue; // a repeated point
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / len2, 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>The half-plane left of the directed line a→b.</summary>
    public static Func<Vector2, float> HalfPlane(Vector2 a, Vector2 b)
    {
        var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        return p => Vector2.Dot(p - a, n);
    }

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));
    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> cut) => p => MathF.Max(a(p), -cut(p));

    /// <summary>Points of a regular star or polygon (inner = outer for a polygon), the first point straight up.</summary>
    public static Vector2[] StarPoints(Vector2 c, int tips, float outer, float inner)
    {
        var pts = new Vector2[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / tips;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
