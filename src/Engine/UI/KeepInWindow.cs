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

    float _fit = 1f;
    Vector3 _base = Vector3.One, _written;
    bool _wrote;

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

        element.GetScreenAxes(out var pivot, out var ax, out var ay);
        // Axis lengths at the base scale, whatever the panel's turn.
        float lx = ax.Length() / MathF.Max(MathF.Abs(current.X), 1e-6f) * _base.X;
        float ly = ay.Length() / MathF.Max(MathF.Abs(current.Y), 1e-6f) * _base.Y;
        var size = element.Size;
        float left = element.pivot.X * size.X * lx, right = (1f - element.pivot.X) * size.X * lx;
        float down = element.pivot.Y * size.Y * ly, up = (1f - element.pivot.Y) * size.Y * ly;
        var screen = World.ScreenSize;
        float m = margin * canvas.ScaleFactor;

        float fit = 1f;
        Limit(ref fit, pivot.X - m, left);
        Limit(ref fit, screen.X - m - pivot.X, right);
        if (clearOfCentre > 0f)
        {
            float half = screen.X * 0.5f, gap = screen.X * clearOfCentre * 0.5f;
            if (pivot.X < half) Limit(ref fit, half - gap - pivot.X, right);
            else Limit(ref fit, pivot.X - half - gap, left);
        }
        Limit(ref fit, pivot.Y - m, down);
        Limit(ref fit, screen.Y - m - pivot.Y, up);
        fit = Math.Clamp(fit, smallest, 1f);

        var other = new Vector3(current.X - _base.X * _fit, current.Y - _base.Y * _fit, 0f);
        var scale = new Vector3(_base.X * fit + other.X, _base.Y * fit + other.Y, current.Z);
        _fit = fit;
        _written = scale;
        _wrote = true;
        if (scale != current) t.LocalScale = scale;
    }

    static void Limit(ref float fit, float room, float extent)
    {
        if (extent <= 0f) return;
        fit = MathF.Min(fit, MathF.Max(room, 0f) / extent);
    }
}
