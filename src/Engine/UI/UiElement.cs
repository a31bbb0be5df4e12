using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// The rectangle of a UI object, in reference pixels of its canvas (1280 x 720 scaled to the window).
/// Anchors are fractions of the parent's rectangle; <see cref="anchoredPosition"/> places the pivot relative to the
/// anchors; the rectangle's size is the anchors' span plus <see cref="sizeDelta"/>. The object's Transform local
/// scale and z rotation apply on top, about the pivot.
/// After layout the Transform's position is the pivot's position in screen pixels (origin bottom left, y up).
/// Moving the Transform by code (or by 2D physics) moves the element: the next layout folds the move into
/// <see cref="anchoredPosition"/> instead of snapping back.
/// </summary>
public sealed class UiElement : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Whether this element's image or label catches the pointer.</summary>
    public bool raycastTarget = true;

    // Layout state. Cloning copies it on purpose: a clone of a laid-out element knows where it was laid out,
    // so a clone placed at a position keeps that position.
    [KeptByClone] Vector2 _size;
    [KeptByClone] Vector2 _syncedLocal;
    [KeptByClone] bool _laidOut;
    // Set by a layout group or list that placed this element this pass: its fields win over any move.
    bool _driven;

    /// <summary>Size of the rectangle in reference pixels, as of the last layout.</summary>
    public Vector2 Size => _laidOut ? _size : Vector2.Max(Vector2.Zero, sizeDelta);

    /// <summary>The rectangle in the object's own frame (reference pixels, the pivot at 0, 0).</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The canvas this element is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Object.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>Screen rectangle (pixels, origin bottom left, y up) bounding the element as drawn, rotation and scale included.</summary>
    public Rect ScreenRect
    {
        get
        {
            World.Ui.LayoutChain(this);
            return ScreenRectNoLayout();
        }
    }

    /// <summary>Whether a screen point (pixels, origin bottom left, y up) lies on the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        World.Ui.LayoutChain(this);
        return ContainsNoLayout(screenPoint);
    }

    /// <summary>Size in reference pixels: sets <see cref="sizeDelta"/> so the rectangle gets that size under the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = Size - sizeDelta; // the anchors' span
        sizeDelta = size - parentSize;
        if (_laidOut) _size = Vector2.Max(Vector2.Zero, size);
    }

    /// <summary>Lays this element (and the elements above it) out now, so its Transform is current.</summary>
    public void Refresh() => World.Ui.LayoutChain(this);

    // ---------------------------------------------------------------- layout (called by the UI system)

    /// <summary>Places the pivot inside the parent's rectangle (given in the parent's frame by its size and pivot).</summary>
    internal void Layout(Vector2 parentSize, Vector2 parentPivot)
    {
        var tf = Transform;
        var local = tf.LocalPosition;
        var xy = new Vector2(local.X, local.Y);

        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + anchorMin * parentSize;
        var aMax = parentMin + anchorMax * parentSize;
        var anchorRef = aMin + (aMax - aMin) * pivot;

        if (_driven)
        {
            _driven = false;
        }
        else if (_laidOut)
        {
            // Code or physics moved the object since the last layout: keep the move.
            if (xy != _syncedLocal) anchoredPosition += xy - _syncedLocal;
        }
        else if (xy != Vector2.Zero)
        {
            // A new element whose object was placed (a clone at a position): its place wins over the fields.
            anchoredPosition = xy - anchorRef;
        }

        var target = anchorRef + anchoredPosition;
        _size = Vector2.Max(Vector2.Zero, (anchorMax - anchorMin) * parentSize + sizeDelta);
        _laidOut = true;
        _syncedLocal = target;
        if (xy != target) tf.LocalPosition = new Vector3(target, local.Z);
    }

    /// <summary>A layout group or list places this element: anchors, size and position as given.</summary>
    internal void Drive(Vector2 anchors, Vector2 size, Vector2 position)
    {
        anchorMin = anchorMax = anchors;
        sizeDelta = size;
        anchoredPosition = position;
        _driven = true;
    }

    /// <summary>The element of a canvas object: it is the canvas's whole area.</summary>
    internal void LayoutAsCanvas(Vector2 canvasSize)
    {
        var local = Transform.LocalPosition;
        _size = canvasSize;
        pivot = new Vector2(0.5f, 0.5f);
        _syncedLocal = new Vector2(local.X, local.Y);
        _laidOut = true;
    }

    /// <summary>Screen position of the pivot and the screen-space vectors of one reference pixel along local x and y.</summary>
    internal void GetScreenAxes(out Vector2 origin, out Vector2 axisX, out Vector2 axisY)
    {
        var tf = Transform;
        var o = tf.Position;
        var px = tf.TransformPoint(Vector3.UnitX);
        var py = tf.TransformPoint(Vector3.UnitY);
        origin = new Vector2(o.X, o.Y);
        axisX = new Vector2(px.X - o.X, px.Y - o.Y);
        axisY = new Vector2(py.X - o.X, py.Y - o.Y);
    }

    internal Rect ScreenRectNoLayout()
    {
        GetScreenAxes(out var o, out var ax, out var ay);
        var r = LocalRect;
        var p0 = o + ax * r.xMin + ay * r.yMin;
        var p1 = o + ax * r.xMax + ay * r.yMin;
        var p2 = o + ax * r.xMin + ay * r.yMax;
        var p3 = o + ax * r.xMax + ay * r.yMax;
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return Rect.FromMinMax(min, max);
    }

    internal bool ContainsNoLayout(Vector2 screenPoint)
    {
        GetScreenAxes(out var o, out var ax, out var ay);
        float det = ax.X * ay.Y - ax.Y * ay.X;
        if (MathF.Abs(det) < 1e-9f) return false; // scaled to nothing
        var d = screenPoint - o;
        float lx = (d.X * ay.Y - d.Y * ay.X) / det;
        float ly = (ax.X * d.Y - ax.Y * d.X) / det;
        return LocalRect.Contains(new Vector2(lx, ly));
    }
}
