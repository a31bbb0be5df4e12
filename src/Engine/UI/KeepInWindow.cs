using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// On a large panel: shrinks it evenly about its pivot as far as it takes to stay inside the window, with a margin,
/// when the interface size or a small window would push it past an edge; at its own size when it fits. What else
/// scales it meanwhile (a punch as it opens) rides on top and is left to put itself back.
/// </summary>
public sealed class KeepInWindow : Component, IUiLayoutDriver
{
    /// <summary>Room kept to each edge of the window, in reference pixels.</summary>
    [AtLeast(0)] public float margin = 8f;
    /// <summary>It never goes below this fraction of its size (a panel that small would be unreadable anyway).</summary>
    [AtLeast(0.1)] public float smallest = 0.4f;
    /// <summary>
    /// A share of the window's width, about its centre line, kept clear as well: on the side of the line the
    /// pivot is on, the element shrinks rather than reach into it (a corner control kept off what the scene
    /// shows in the middle). 0: none.
    /// </summary>
    [AtLeast(0)] public float clearOfCentre;
    /// <summary>
    /// Centred across the window, left to right, wherever its anchors would put it (a wide panel hung from a corner
    /// button): the margin is then kept on both sides and <see cref="clearOfCentre"/> does not apply.
    /// </summary>
    public bool centreAcross;
    /// <summary>
    /// An element it stays below while that one is shown (the coin pill above the shop window): its top edge is
    /// kept the margin under that element's bottom, sliding down as far as the bottom margin allows and shrinking
    /// only for the rest. The element is read at its laid-out size, not as a punch or a pressed look scales it.
    /// </summary>
    public UiElement? keepBelow;

    float _fit = 1f;
    Vector3 _base = Vector3.One, _written;
    bool _wrote;
    // The move this component made at the last layout, in the parent's units: the next layout folds it into the
    // anchored position, so it is taken off again to find where the anchors alone put the element.
    Vector2 _shift;

    /// <summary>The fraction of its size it is drawn at, as of the last layout.</summary>
    public float Fit => _fit;

    void IUiLayoutDriver.DriveLayout()
    {
        var element = GetComponent<UiElement>();
        var canvas = element?.Canvas;
        if (element == null || canvas == null) return;
        var t = Transform;
        var current = t.LocalScale;
        // Scale set by someone else since our last write: it becomes the base, less the fit it was set over.
        if (!_wrote || current != _written) _base = new Vector3(current.X / _fit, current.Y / _fit, current.Z);
        if (_base.X <= 0f || _base.Y <= 0f) return;

        var placed3 = t.Position;
        var placed = new Vector2(placed3.X, placed3.Y);
        // The axes over a long lever: one pixel's difference of two positions a thousand pixels out would carry
        // their rounding into the fit, and the panel would tremble by a fraction of a pixel from frame to frame.
        const float lever = 1024f;
        var ex = t.TransformPoint(new Vector3(lever, 0f, 0f)) - placed3;
        var ey = t.TransformPoint(new Vector3(0f, lever, 0f)) - placed3;
        var ax = new Vector2(ex.X, ex.Y) / lever;
        var ay = new Vector2(ey.X, ey.Y) / lever;
        var local = t.LocalPosition;
        var anchored = new Vector3(local.X - _shift.X, local.Y - _shift.Y, local.Z);
        var world = ToScreen(t.Parent, anchored);
        var pivot = _shift == Vector2.Zero ? placed : new Vector2(world.X, world.Y);
        // Axis lengths at the base scale, whatever the panel's turn.
        float lx = ax.Length() / MathF.Max(MathF.Abs(current.X), 1e-6f) * _base.X;
        float ly = ay.Length() / MathF.Max(MathF.Abs(current.Y), 1e-6f) * _base.Y;
        var size = element.Size;
        float left = element.pivot.X * size.X * lx, right = (1f - element.pivot.X) * size.X * lx;
        float down = element.pivot.Y * size.Y * ly, up = (1f - element.pivot.Y) * size.Y * ly;
        var screen = World.ScreenSize;
        float m = margin * canvas.ScaleFactor;

        float fit = 1f;
        if (centreAcross) Limit(ref fit, screen.X - 2f * m, left + right);
        else
        {
            Limit(ref fit, pivot.X - m, left);
            Limit(ref fit, screen.X - m - pivot.X, right);
            if (clearOfCentre > 0f)
            {
                float half = screen.X * 0.5f, gap = screen.X * clearOfCentre * 0.5f;
                if (pivot.X < half) Limit(ref fit, half - gap - pivot.X, right);
                else Limit(ref fit, pivot.X - half - gap, left);
            }
        }
        float top = screen.Y - m;
        bool below = keepBelow != null && !keepBelow.IsDestroyed && keepBelow.Object.ActiveInHierarchy;
        if (below) top = MathF.Min(top, UnscaledScreenRect(keepBelow!).yMin - m);
        if (below) Limit(ref fit, top - m, down + up);
        else
        {
            Limit(ref fit, pivot.Y - m, down);
            Limit(ref fit, top - pivot.Y, up);
        }
        fit = Math.Clamp(fit, smallest, 1f);
        if (MathF.Abs(fit - _fit) < 1e-5f) fit = _fit; // the last bit of rounding is no change of size

        var target = pivot;
        if (centreAcross) target.X = screen.X * 0.5f + (left - right) * fit * 0.5f;
        if (below)
        {
            if (target.Y - down * fit < m) target.Y = m + down * fit;
            if (target.Y + up * fit > top) target.Y = top - up * fit;
        }
        Vector2 shift = Vector2.Zero;
        if (target != pivot)
        {
            var moved = t.Parent != null ? t.Parent.InverseTransformPoint(new Vector3(target, world.Z)) : new Vector3(target, world.Z);
            shift = new Vector2(moved.X - anchored.X, moved.Y - anchored.Y);
        }
        // A hundredth of a reference pixel is no move: rounding alone must not touch the Transform every frame.
        if (MathF.Abs(shift.X - _shift.X) > 0.01f || MathF.Abs(shift.Y - _shift.Y) > 0.01f)
        {
            _shift = shift;
            t.LocalPosition = new Vector3(anchored.X + shift.X, anchored.Y + shift.Y, local.Z);
        }

        var other = new Vector3(current.X - _base.X * _fit, current.Y - _base.Y * _fit, 0f);
        var scale = new Vector3(_base.X * fit + other.X, _base.Y * fit + other.Y, current.Z);
        _fit = fit;
        _written = scale;
        _wrote = true;
        if (scale != current) t.LocalScale = scale;
    }

    static Vector3 ToScreen(Transform? parent, Vector3 local) => parent != null ? parent.TransformPoint(local) : local;

    // The element's rectangle as laid out: its own scale and turn (a punch, a swing) left out.
    static Rect UnscaledScreenRect(UiElement e)
    {
        var t = e.Transform;
        var lp = t.LocalPosition;
        var o = ToScreen(t.Parent, lp);
        var px = ToScreen(t.Parent, lp + Vector3.UnitX) - o;
        var py = ToScreen(t.Parent, lp + Vector3.UnitY) - o;
        var r = e.LocalRect;
        float x0 = o.X + px.X * r.xMin, x1 = o.X + px.X * r.xMax;
        float y0 = o.Y + py.Y * r.yMin, y1 = o.Y + py.Y * r.yMax;
        return Rect.FromMinMax(new Vector2(MathF.Min(x0, x1), MathF.Min(y0, y1)), new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1)));
    }

    static void Limit(ref float fit, float room, float extent)
    {
        if (extent <= 0f) return;
        fit = MathF.Min(fit, MathF.Max(room, 0f) / extent);
    }
}
