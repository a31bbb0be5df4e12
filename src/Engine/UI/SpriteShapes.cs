/*
 * Paints the built-in white shapes and icons, plus a gold coin, from geometry instead of image
 * files. Make looks a name up in a shared cache and on first use runs Build, which picks a painter
 * by exact name and then tries the names that carry a number. Painters fill a SpriteCanvas in
 * place using distance functions that are negative inside a shape, and turn it into a sprite at
 * the end. Coordinates are pixels with Y growing upward. Later fills cover earlier ones and Erase
 * cuts through what is already there, so the order of calls within a painter matters.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// The built-in sprites, made by code on first request and shared by every world (the pixels never change).
/// Names: "White", "RoundRect" (or "RoundRect/R" with corner radius R reference pixels), "Circle", "Ring"
/// (or "Ring/T" with thickness T of 100), "Star", "Triangle", "Arrow" (right; "Arrow/Left", "Arrow/Up", "Arrow/Down"),
/// "Shadow", "Gradient/Vertical" (opaque top to clear bottom), "Gradient/Horizontal" (left to right),
/// "Gradient/Radial" (centre to rim), and white icons to tint: "Icon/Lock", "Icon/Gear", "Icon/Speaker",
/// "Icon/SpeakerOff", "Icon/Music", "Icon/MusicOff", "Icon/Play", "Icon/Pause", "Icon/Retry", "Icon/Home",
/// "Icon/Next", "Icon/Close", "Icon/Check", "Icon/Star"; "Icon/Coin" is gold.
/// </summary>
public static class SpriteShapes
{
    /// <summary>
    /// Threads racing for a new name may each create a Lazy, but only one is stored and its Build
    /// runs once. A null result is remembered like a sprite. The key is the full name, so "Ring"
    /// and "Ring/12" are two sprites with the same pixels.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<Sprite?>> Made = new();

    /// <summary>
    /// Kept by hand beside the switch in Build: a new case there needs its name here. Names with a
    /// number, such as "RoundRect/24", can be made but are not listed.
    /// </summary>
    public static readonly string[] Names =
    {
        "White", "RoundRect", "Circle", "Ring", "Star", "Triangle", "Arrow", "Arrow/Left", "Arrow/Up", "Arrow/Down", "Shadow",
        "Gradient/Vertical", "Gradient/Horizontal", "Gradient/Radial",
        "Icon/Coin", "Icon/Lock", "Icon/Gear", "Icon/Speaker", "Icon/SpeakerOff", "Icon/Music", "Icon/MusicOff", "Icon/Play",
        "Icon/Pause", "Icon/Retry", "Icon/Home", "Icon/Next", "Icon/Close", "Icon/Check", "Icon/Star",
    };

    /// <summary>The built-in sprite of that name, or null when there is none.</summary>
    public static Sprite? Make(string name) => Made.GetOrAdd(name, static n => new Lazy<Sprite?>(() => Build(n))).Value;

    static readonly Color W = Color.White;
    const int I = 128; // icon size in pixels

    static Sprite? Build(string name)
    {
        switch (name)
        {
            // A distance of -1 everywhere means every pixel is inside, which fills the whole
            // canvas.
            case "White": return new SpriteCanvas(4, 4).Fill(static _ => -1, W).ToSprite(name);
            case "RoundRect": return RoundRect(name, 16);
            case "Circle": return new SpriteCanvas(256, 256).FillCircle(new(128, 128), 127, W).ToSprite(name);
            case "Ring": return Ring(name, 12);
            case "Star": return Icon(name, c => c.FillPolygon(Sdf.StarPoints(new(64, 60), 5, 62, 26), W));
            case "Icon/Star": return Icon(name, c => c.FillPolygon(Sdf.StarPoints(new(64, 60), 5, 58, 24), W));
            case "Triangle": return Icon(name, c => c.FillPolygon(new Vector2[] { new(4, 12), new(124, 12), new(64, 116) }, W));
            case "Arrow": return Arrow(name, 0);
            // Angles turn counterclockwise from pointing right, because Y grows upward; 90 is
            // therefore up.
            case "Arrow/Up": return Arrow(name, 90);
            case "Arrow/Left": return Arrow(name, 180);
            case "Arrow/Down": return Arrow(name, 270);
            case "Shadow": return Shadow(name);
            // Opacity follows height: about 0 at the bottom, 0.5 at y 128 and nearly 1 at the top.
            case "Gradient/Vertical": return Gradient(name, 4, 256, p => p.Y / 256f);
            case "Gradient/Horizontal": return Gradient(name, 256, 4, p => 1f - p.X / 256f);
            // The corners lie about 181 pixels from the centre, beyond the radius of 128, so the
            // clamp is what keeps their opacity at 0 and not below.
            case "Gradient/Radial": return Gradient(name, 256, 256, p => 1f - Math.Clamp(Vector2.Distance(p, new(128, 128)) / 128f, 0f, 1f));
            case "Icon/Coin": return Coin(name);
            case "Icon/Lock": return Icon(name, Lock);
            case "Icon/Gear": return Icon(name, Gear);
            case "Icon/Speaker": return Icon(name, c => Speaker(c, true));
            case "Icon/SpeakerOff": return Icon(name, c => { Speaker(c, false); c.FillLine(new(84, 46), new(114, 82), 10, W).FillLine(new(84, 82), new(114, 46), 10, W); });
            case "Icon/Music": return Icon(name, Music);
            // The erase runs along the slash's own path, so it has to come before the slash is
            // painted or it would remove it.
            case "Icon/MusicOff": return Icon(name, c => { Music(c); c.Erase(Sdf.Segment(new(14, 14), new(114, 114), 12)); c.FillLine(new(18, 18), new(110, 110), 10, W); });
            case "Icon/Play": return Icon(name, c => c.Fill(Rounded(Sdf.Polygon(new Vector2[] { new(38, 24), new(38, 104), new(104, 64) }), 6), W));
            case "Icon/Pause": return Icon(name, c => c.FillRoundRect(new(28, 20), new(54, 108), 6, W).FillRoundRect(new(74, 20), new(100, 108), 6, W));
            case "Icon/Retry": return Icon(name, Retry);
            case "Icon/Home": return Icon(name, Home);
            case "Icon/Next": return Icon(name, c => c.Fill(Rounded(Sdf.Polygon(new Vector2[] { new(26, 26), new(26, 102), new(84, 64) }), 5), W).FillRoundRect(new(90, 26), new(106, 102), 4, W));
            case "Icon/Close": return Icon(name, c => c.FillLine(new(30, 30), new(98, 98), 18, W).FillLine(new(30, 98), new(98, 30), 18, W));
            case "Icon/Check": return Icon(name, c => c.FillLine(new(22, 66), new(52, 34), 18, W).FillLine(new(52, 34), new(108, 96), 18, W));
        }
        // The limits bound the canvas: radius 256 already makes a sprite 1028 pixels wide. NaN
        // fails the comparisons, so such a name ends as null like any unknown one.
        if (TryParameter(name, "RoundRect/", out float radius) && radius >= 1 && radius <= 256) return RoundRect(name, radius);
        if (TryParameter(name, "Ring/", out float thickness) && thickness > 0 && thickness <= 50) return Ring(name, thickness);
        return null;
    }

    /// <summary>
    /// Parses with the invariant culture, so "Ring/12.5" means the same under every system
    /// language. Checking the range is left to the caller.
    /// </summary>
    static bool TryParameter(string name, string prefix, out float value)
    {
        value = 0;
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && float.TryParse(name.AsSpan(prefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Lowering the distance by r moves the edge outward by r and rounds convex corners. The result
    /// is larger than the points given: a side at x 38 with r 6 is painted from x 32.
    /// </summary>
    static Func<Vector2, float> Rounded(Func<Vector2, float> shape, float r) => p => shape(p) - r;

    /// <summary>
    /// Uses only what paint leaves on the canvas; the canvas that a lambda's last call returns is
    /// ignored.
    /// </summary>
    static Sprite Icon(string name, Action<SpriteCanvas> paint)
    {
        var c = new SpriteCanvas(I, I);
        paint(c);
        return c.ToSprite(name);
    }

    /// <summary>Painted at twice the size, nine-sliced, so corners of radius R reference pixels stay sharp.</summary>
    static Sprite RoundRect(string name, float radius)
    {
        // For radius 16, r2 is 32, the canvas 68 and the border 33, which leaves 2 pixels in the
        // middle to stretch. At 2 pixels per unit the 32 pixel corner shows as 16 units. Rounding
        // up keeps a fractional radius within the border.
        int r2 = (int)MathF.Ceiling(radius * 2);
        int size = r2 * 2 + 4;
        var c = new SpriteCanvas(size, size).FillRoundRect(Vector2.Zero, new(size, size), radius * 2, W);
        return c.ToSprite(name, new Vector4(r2 + 1), 2f);
    }

    static Sprite Ring(string name, float thicknessOf100)
    {
        // The thickness is a percentage of the 256 pixel canvas: 12 gives 30.72. The middle line
        // is pulled in by half of that, to 111.64, so the outer edge stays at 127 whatever the
        // thickness.
        float t = thicknessOf100 * 2.56f;
        return new SpriteCanvas(256, 256).FillRing(new(128, 128), 127 - t * 0.5f, t, W).ToSprite(name);
    }

    static Sprite Arrow(string name, float degrees)
    {
        // Points right and is centred on (64, 64), the point it is turned about. The array is new
        // on each call, so it can be turned in place.
        Vector2[] pts = { new(14, 50), new(70, 50), new(70, 22), new(116, 64), new(70, 106), new(70, 78), new(14, 78) };
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        for (int i = 0; i < pts.Length; i++)
        {
            // At 90 degrees the tip (116, 64) is 52 to the right of the centre and lands 52 above
            // it, at (64, 116).
            var d = pts[i] - new Vector2(64, 64);
            pts[i] = new Vector2(64 + d.X * cos - d.Y * sin, 64 + d.X * sin + d.Y * cos);
        }
        return Icon(name, c => c.Fill(Rounded(Sdf.Polygon(pts), 3), W));
    }

    /// <summary>A soft dark-edged blob, nine-sliced: put it behind panels, a little larger than they are.</summary>
    static Sprite Shadow(string name)
    {
        var rect = Sdf.RoundRect(new(32, 32), new(64, 64), 8);
        var c = new SpriteCanvas(96, 96).Fill(static _ => -1, p =>
        {
            float d = rect(p);
            // A smooth step over the distance d from the inner rectangle: solid up to d = -6, half
            // opaque at 9, clear from 24 on. The canvas edge is 32 away, so the fade ends before
            // it.
            float k = Math.Clamp((d + 6) / 30f, 0f, 1f);
            return new Color(1, 1, 1, (1 - k * k * (3 - 2 * k)));
        });
        // The 40 pixel borders hold the whole fade. The 16 pixel middle is solid, so stretching it
        // does not show.
        return c.ToSprite(name, new Vector4(40), 1f);
    }

    static Sprite Gradient(string name, int w, int h, Func<Vector2, float> alpha) =>
        new SpriteCanvas(w, h).Fill(static _ => -1, p => new Color(1, 1, 1, alpha(p))).ToSprite(name);

    static Sprite Coin(string name)
    {
        var c = new SpriteCanvas(I, I);
        var centre = new Vector2(64, 64);
        c.FillCircle(centre, 62, new Color(0.78f, 0.5f, 0.08f));
        // The face sits 2 pixels above the rim's centre, so the rim shows 8 pixels at the bottom
        // and 4 at the top.
        c.FillCircle(centre + new Vector2(0, 2), 56, new Color(1f, 0.78f, 0.2f));
        c.FillRing(centre + new Vector2(0, 2), 44, 5, new Color(0.88f, 0.6f, 0.1f));
        c.FillPolygon(Sdf.StarPoints(centre + new Vector2(0, 1), 5, 30, 13), new Color(0.9f, 0.62f, 0.1f));
        // The second function is negative only where y is at least 96 and x at most 52, which
        // leaves a short glint on the upper left of the ring.
        c.Fill(Sdf.Intersect(Sdf.Ring(centre + new Vector2(0, 2), 50, 5), p => p.Y < 96 || p.X > 52 ? 1 : -1), new Color(1, 1, 0.85f, 0.8f));
        return c.ToSprite(name);
    }

    static void Lock(SpriteCanvas c)
    {
        c.FillRoundRect(new(26, 10), new(102, 72), 12, W);
        // 70 - p.Y is negative above y 70, so only the upper part of the ring is kept as the
        // shackle.
        c.Fill(Sdf.Intersect(Sdf.Ring(new(64, 76), 26, 12), p => 70 - p.Y), W);
        // Legs as wide as the ring's band (38 plus or minus 6 gives x 32 to 44) carry the shackle
        // down into the body.
        c.FillRoundRect(new(32, 62), new(44, 78), 2, W).FillRoundRect(new(84, 62), new(96, 78), 2, W);
        c.Erase(Sdf.Union(Sdf.Circle(new(64, 46), 9), Sdf.RoundRect(new(60, 22), new(68, 44), 3)));
    }

    static void Gear(SpriteCanvas c)
    {
        const int teeth = 8;
        var pts = new Vector2[teeth * 4];
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth, step = MathF.Tau / teeth;
            // Each tooth has four points: root, tip, tip, root, at radii 42 and 58. Its last root
            // point falls on the first of the next tooth, which closes the outline.
            pts[i * 4] = Polar(a - step * 0.5f, 42);
            pts[i * 4 + 1] = Polar(a - step * 0.2f, 58);
            pts[i * 4 + 2] = Polar(a + step * 0.2f, 58);
            pts[i * 4 + 3] = Polar(a + step * 0.5f, 42);
        }
        c.Fill(Rounded(Sdf.Polygon(pts), 2), W);
        c.FillCircle(new(64, 64), 44, W);
        // The hole comes last, since the disc painted just before would fill it again.
        c.Erase(Sdf.Circle(new(64, 64), 17));

        static Vector2 Polar(float a, float r) => new(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r);
    }

    static void Speaker(SpriteCanvas c, bool waves)
    {
        c.Fill(Rounded(Sdf.Polygon(new Vector2[] { new(14, 48), new(36, 48), new(64, 22), new(64, 106), new(36, 80), new(14, 80) }), 3), W);
        if (!waves) return;
        var centre = new Vector2(64, 64);
        // Negative where a point lies further right of the centre than above or below it, a wedge
        // of 45 degrees each way. The factor 0.7071, one over the square root of 2, keeps the
        // result in pixels: (100, 64) gives about -25.5.
        Func<Vector2, float> wedge = p => MathF.Max(((p.Y - 64) - (p.X - 64)) * 0.7071f, (-(p.Y - 64) - (p.X - 64)) * 0.7071f);
        c.Fill(Sdf.Intersect(Sdf.Ring(centre, 22, 9), wedge), W);
        c.Fill(Sdf.Intersect(Sdf.Ring(centre, 44, 9), wedge), W);
    }

    static void Music(SpriteCanvas c)
    {
        c.FillCircle(new(36, 30), 17, W).FillCircle(new(94, 42), 17, W);
        c.FillRoundRect(new(43, 30), new(53, 104), 2, W).FillRoundRect(new(101, 42), new(111, 116), 2, W);
        c.FillPolygon(new Vector2[] { new(43, 92), new(111, 104), new(111, 122), new(43, 110) }, W);
    }

    static void Retry(SpriteCanvas c)
    {
        var centre = new Vector2(64, 62);
        static Vector2 Dir(float deg) => new(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
        // A wedge from 40 to 100 degrees. Its points lie 100 from the centre, well past the ring's
        // outer edge at 45, so it cuts right through the band.
        var gap = Sdf.Polygon(new[] { centre, centre + Dir(40) * 100, centre + Dir(70) * 100, centre + Dir(100) * 100 });
        c.Fill(Sdf.Subtract(Sdf.Ring(centre, 38, 14), gap), W);
        // The arrowhead sits where the arc ends, on the band's middle line. Its tip reaches 20
        // pixels along t into the gap, and its base lies 6 pixels back and 20 to each side.
        var p = centre + Dir(40) * 38;
        var n = Dir(40);
        var t = new Vector2(-n.Y, n.X); // the way the arc turns at its end
        c.FillPolygon(new[] { p + t * 20, p - t * 6 + n * 20, p - t * 6 - n * 20 }, W);
    }

    static void Home(SpriteCanvas c)
    {
        c.Fill(Rounded(Sdf.Polygon(new Vector2[] { new(16, 62), new(64, 108), new(112, 62) }), 4), W);
        c.FillRect(new(30, 12), new(98, 66));
        c.FillRoundRect(new(82, 78), new(96, 106), 2, W);
        // The door is cut last, through the walls already painted; an earlier erase would be
        // covered by them.
        c.Erase(Sdf.RoundRect(new(54, 10), new(74, 42), 3));
    }

    /// <summary>
    /// The tiny radius gives corners that look square while reusing the round rectangle fill.
    /// </summary>
    static SpriteCanvas FillRect(this SpriteCanvas c, Vector2 min, Vector2 max) => c.FillRoundRect(min, max, 0.01f, W);
}
