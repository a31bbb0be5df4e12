/*
 * Turns a SpriteRecipe into a finished Sprite by painting every layer onto one SpriteCanvas. A
 * sprite layer is resolved by name and drawn as a picture; for other kinds Shape supplies a
 * distance function, bounds and perhaps a colour function, which PaintLayer shifts, clips and
 * passes to Fill. Nothing is kept between calls. Resolving a name may paint another recipe through
 * SpriteCatalog and so re-enter Paint, which ends because the catalogue marks circular entries as
 * broken beforehand.
 */
using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>Paints a read sprite entry: each layer in order, bottom first, with its clip and repeats.</summary>
internal static class SpritePainter
{
    /// <param name="resolve">The sprite a sprite layer draws, by name (checked when the file was read).</param>
    public static Sprite Paint(string name, SpriteRecipe recipe, Func<string, Sprite> resolve)
    {
        var canvas = new SpriteCanvas(recipe.Width, recipe.Height);
        foreach (var layer in recipe.Layers) PaintLayer(canvas, layer, resolve);
        return canvas.ToSprite(name, recipe.Border, recipe.PixelsPerUnit);
    }

    static void PaintLayer(SpriteCanvas canvas, LayerRecipe layer, Func<string, Sprite> resolve)
    {
        Func<Vector2, float>? clip = layer.Clip is { } c ? Sdf.RoundRect(c.Min, c.Max, layer.ClipRadius) : null;
        if (layer.Kind == LayerKind.Sprite)
        {
            var sprite = resolve(layer.Sprite);
            for (int k = 0; k < layer.Count; k++) canvas.Draw(sprite, Shift(layer.Rect, layer.Step * k), layer.Color, clip);
            return;
        }

        var (distance, bounds, colorAt) = Shape(layer);
        // The clip stays put while the copies move. Each copy is blended separately, so
        // overlapping translucent copies build up.
        for (int k = 0; k < layer.Count; k++)
        {
            var off = layer.Step * k;
            var area = Shift(bounds, off);
            if (layer.Clip is { } cr) area = Rect.Intersect(area, cr);
            if (area.width <= 0 || area.height <= 0) continue;
            // Sampling at p - off moves the shape by +off: with a step of (50, 0), copy k = 2 of a
            // circle centred at x = 30 appears at x = 130, since 130 - 100 = 30.
            Func<Vector2, float> d = k == 0 ? distance : p => distance(p - off);
            // The larger distance is negative only inside both shapes. Narrowing the area is not
            // enough, because Fill visits a pixel beyond it and the clip may have round corners.
            // The copy in inner is needed: a lambda capturing d would call itself without end.
            if (clip != null) { var inner = d; d = p => MathF.Max(inner(p), clip(p)); }
            if (colorAt != null)
            {
                var tint = layer.Color;
                Func<Vector2, Color> ca = k == 0 ? p => colorAt(p) * tint : p => colorAt(p - off) * tint;
                canvas.Fill(d, ca, area);
            }
            else canvas.Fill(d, layer.Color, area);
        }
    }

    /// <summary>The layer's signed distance, the area it can touch, and for gradients the colour at a point.</summary>
    static (Func<Vector2, float> Distance, Rect Bounds, Func<Vector2, Color>? ColorAt) Shape(LayerRecipe l)
    {
        var r = l.Rect;
        switch (l.Kind)
        {
            case LayerKind.Rect:
            case LayerKind.RoundRect:
                return (Sdf.RoundRect(r.Min, r.Max, l.Radius), r, null);
            case LayerKind.Ellipse:
                return (Sdf.Ellipse(r.Center, r.Size * 0.5f), r, null);
            case LayerKind.Circle:
                return (Sdf.Circle(l.Center, l.Radius), Around(l.Center, l.Radius), null);
            case LayerKind.Ring:
                // The band straddles the radius: radius 20 with thickness 6 covers 17 to 23, so
                // the bounds must reach 23.
                return (Sdf.Ring(l.Center, l.Radius, l.Thickness), Around(l.Center, l.Radius + l.Thickness * 0.5f), null);
            case LayerKind.Star:
                return (Sdf.Polygon(Sdf.StarPoints(l.Center, l.Tips, l.Radius, l.Radius * l.Inner)), Around(l.Center, l.Radius), null);
            case LayerKind.Polygon:
                return (Sdf.Polygon(l.Points), BoundsOf(l.Points, 0), null);
            case LayerKind.Line:
                return (Polyline(l.Points, l.Width * 0.5f), BoundsOf(l.Points, l.Width * 0.5f), null);
            case LayerKind.GradientRadial:
            {
                var c = r.Center; var half = r.Size * 0.5f;
                Color from = l.From, to = l.To;
                // Dividing by the half-sizes gives 0 at the centre and 1 on the rim in every
                // direction, even for an ellipse.
                return (Sdf.Ellipse(c, half), r, p => Color.Lerp(from, to, ((p - c) / half).Length()));
            }
            case LayerKind.GradientVertical:
            case LayerKind.GradientHorizontal:
            {
                Color from = l.From, to = l.To;
                // With y up, the top edge gives 0 (from): in a rect from y = 0 to 352, y = 88
                // gives 264 / 352 = 0.75. Empty areas are skipped in PaintLayer before a colour is
                // asked for, so the divisor is not zero.
                Func<Vector2, Color> colorAt = l.Kind == LayerKind.GradientVertical
                    ? p => Color.Lerp(from, to, (r.yMax - p.Y) / r.height)
                    : p => Color.Lerp(from, to, (p.X - r.x) / r.width);
                return (Sdf.RoundRect(r.Min, r.Max, l.Radius), r, colorAt);
            }
            default:
                throw new InvalidOperationException($"no painting for {l.Kind}");
        }
    }

    /// <summary>
    /// Taking the nearest segment joins the parts into one shape, so a translucent line does not
    /// darken where they meet. A single point yields no segments and paints nothing.
    /// </summary>
    static Func<Vector2, float> Polyline(Vector2[] pts, float radius)
    {
        if (pts.Length == 2) return Sdf.Segment(pts[0], pts[1], radius);
        var parts = new Func<Vector2, float>[pts.Length - 1];
        for (int i = 0; i < parts.Length; i++) parts[i] = Sdf.Segment(pts[i], pts[i + 1], radius);
        return p =>
        {
            float d = float.MaxValue;
            foreach (var s in parts) d = MathF.Min(d, s(p));
            return d;
        };
    }

    static Rect Shift(Rect r, Vector2 by) => new(r.x + by.X, r.y + by.Y, r.width, r.height);
    static Rect Around(Vector2 c, float r) => new(c.X - r, c.Y - r, r * 2, r * 2);

    /// <summary>
    /// Needs at least one point; grow adds the line's half-width on each side.
    /// </summary>
    static Rect BoundsOf(Vector2[] pts, float grow)
    {
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Rect.FromMinMax(min - new Vector2(grow), max + new Vector2(grow));
    }
}
