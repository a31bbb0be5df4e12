using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Finds meshes that are certainly hidden behind others, so they need not be drawn: a heap of fruit hides most
/// of its inner fruits, and every hidden triangle still costs a software rasteriser its set-up.
/// <para>
/// A coarse grid of cells over the screen keeps, per cell, a distance that the drawn picture is surely nearer
/// than. Each occluder is a disc facing the camera through the middle of a mesh's inner ball (a ball its closed
/// surface contains): a ray through the disc meets the mesh's front surface before the disc, so every cell the
/// disc covers wholly is drawn at least that near. A box whose every covered cell is nearer than the box's
/// nearest corner cannot show a single pixel. Occluders hidden themselves still count: whatever hides them is
/// nearer still. Distances are the device's clip w (the distance along the view), so only perspective views are
/// culled.
/// </para>
/// </summary>
internal sealed class OcclusionCuller
{
    public const int Columns = 480, Rows = 270;

    readonly float[] _depth = new float[Columns * Rows];
    Matrix4x4 _viewProjection;
    float _scaleX, _scaleY, _m11, _m22, _near, _far;
    bool _active;

    /// <summary>Starts a frame: an empty grid for this view. Orthographic views cull nothing.</summary>
    public void Begin(in Matrix4x4 viewProjection, in Matrix4x4 projection, float nearClip, float farClip)
    {
        _viewProjection = viewProjection;
        // Row-vector projection: clip w is the view distance only when M34 carries it, and clip x and y are the
        // view's x and y scaled only when the view is centred (no skew terms).
        const float eps = 1e-5f;
        _active = MathF.Abs(MathF.Abs(projection.M34) - 1f) < eps && MathF.Abs(projection.M44) < eps
            && MathF.Abs(projection.M21) < eps && MathF.Abs(projection.M31) < eps && MathF.Abs(projection.M41) < eps
            && MathF.Abs(projection.M12) < eps && MathF.Abs(projection.M32) < eps && MathF.Abs(projection.M42) < eps
            && MathF.Abs(projection.M11) > eps && MathF.Abs(projection.M22) > eps;
        _m11 = projection.M11;
        _m22 = projection.M22;
        _scaleX = MathF.Abs(_m11);
        _scaleY = MathF.Abs(_m22);
        _near = nearClip;
        _far = farClip;
        Array.Fill(_depth, float.PositiveInfinity);
    }

    /// <summary>
    /// Adds the inner ball of a mesh drawn opaque with <paramref name="model"/> (its whole box in front of the near
    /// plane and before the far one, so nothing of its front is clipped). A turn and a scale only: a sheared or
    /// mirrored frame is left out.
    /// </summary>
    public void AddOccluder(in Bounds worldBox, Vector3 ballCentre, float ballRadius, in Matrix4x4 model)
    {
        if (!_active || ballRadius <= 0) return;
        if (!Project(worldBox, out _, out _, out _, out _, out float minW, out float maxW)) return;
        if (minW <= _near || maxW >= _far) return;
        if (!Stretch(model, out float least, out _)) return;
        // A mirrored frame turns the triangles' winding, so its front faces are the ones culled.
        if (model.GetDeterminant() <= 0) return;
        float radius = ballRadius * least;
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(ballCentre, model), 1f), _viewProjection);
        float w = clip.W;
        if (w - radius <= _near) return;
        AddDisc(clip.X / w, clip.Y / w, radius * _scaleX / w, radius * _scaleY / w, w);
    }

    /// <summary>
    /// The least and greatest stretch of a frame that only turns and scales (its axes square to each other), which
    /// keeps a ball between those two sizes; false for a sheared or flattened frame.
    /// </summary>
    public static bool Stretch(in Matrix4x4 m, out float least, out float greatest)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        least = MathF.Min(lx, MathF.Min(ly, lz));
        greatest = MathF.Max(lx, MathF.Max(ly, lz));
        const float square = 1e-3f;
        return least > 0 && MathF.Abs(Vector3.Dot(x, y)) <= square * lx * ly && MathF.Abs(Vector3.Dot(y, z)) <= square * ly * lz
            && MathF.Abs(Vector3.Dot(x, z)) <= square * lx * lz;
    }

    /// <summary>An ellipse of the screen (in device coordinates, −1 to 1) known to be drawn no farther than <paramref name="w"/>.</summary>
    void AddDisc(float cx, float cy, float rx, float ry, float w)
    {
        if (rx <= 0 || ry <= 0) return;
        int i0 = Math.Max(0, CellX(cx - rx)), i1 = Math.Min(Columns - 1, CellX(cx + rx));
        int j0 = Math.Max(0, CellY(cy - ry)), j1 = Math.Min(Rows - 1, CellY(cy + ry));
        float irx = 1f / rx, iry = 1f / ry;
        for (int j = j0; j <= j1; j++)
        {
            // The cell's edge farther from the centre decides (the ellipse is convex: all four corners inside).
            float y0 = (EdgeY(j) - cy) * iry, y1 = (EdgeY(j + 1) - cy) * iry;
            float dy = MathF.Max(y0 * y0, y1 * y1);
            if (dy > 1f) continue;
            int row = j * Columns;
            for (int i = i0; i <= i1; i++)
            {
                float x0 = (EdgeX(i) - cx) * irx, x1 = (EdgeX(i + 1) - cx) * irx;
                if (MathF.Max(x0 * x0, x1 * x1) + dy > 1f) continue;
                ref float d = ref _depth[row + i];
                if (w < d) d = w;
            }
        }
    }

    /// <summary>True when nothing of a mesh with this world box can show past what is already known to be drawn.</summary>
    public bool IsHidden(in Bounds worldBox)
    {
        if (!_active) return false;
        if (!Project(worldBox, out float minX, out float maxX, out float minY, out float maxY, out float minW, out _)) return false;
        return IsHidden(minX, maxX, minY, maxY, minW);
    }

    /// <summary>
    /// True when nothing inside this world ball can show. A ball's outline on the screen is much tighter than its
    /// box's, most of all for a turned mesh, whose box grows with the turn.
    /// </summary>
    public bool IsHidden(Vector3 centre, float radius)
    {
        if (!_active) return false;
        var clip = Vector4.Transform(new Vector4(centre, 1f), _viewProjection);
        float w = clip.W;
        if (!(w - radius > _near)) return false;
        // The lines from the eye touching the ball, in the view's x-w and y-w planes.
        var (x0, x1) = Tangents(clip.X / _m11, w, radius);
        var (y0, y1) = Tangents(clip.Y / _m22, w, radius);
        float ax = x0 * _m11, bx = x1 * _m11, ay = y0 * _m22, by = y1 * _m22;
        return IsHidden(MathF.Min(ax, bx), MathF.Max(ax, bx), MathF.Min(ay, by), MathF.Max(ay, by), w - radius);
    }

    /// <summary>The least and greatest slope (across over along the view) of the lines from the eye touching a circle at (c, w) with w &gt; r.</summary>
    static (float Low, float High) Tangents(float c, float w, float r)
    {
        float t = MathF.Sqrt(c * c + w * w - r * r);
        return ((t * c - r * w) / (r * c + t * w), (t * c + r * w) / (t * w - r * c));
    }

    bool IsHidden(float minX, float maxX, float minY, float maxY, float minW)
    {
        if (minW <= _near) return false;
        int i0 = Math.Max(0, CellX(minX)), i1 = Math.Min(Columns - 1, CellX(maxX));
        int j0 = Math.Max(0, CellY(minY)), j1 = Math.Min(Rows - 1, CellY(maxY));
        if (i0 > i1 || j0 > j1) return false;
        for (int j = j0; j <= j1; j++)
        {
            int row = j * Columns;
            for (int i = i0; i <= i1; i++)
                // A hair of margin, so a surface the depth buffer could not tell from the box keeps it drawn.
                if (!(_depth[row + i] < minW * 0.9999f)) return false;
        }
        return true;
    }

    /// <summary>The screen rectangle (device coordinates) and the clip-w range of a box's eight corners; false when a corner is behind the eye.</summary>
    bool Project(in Bounds box, out float minX, out float maxX, out float minY, out float maxY, out float minW, out float maxW)
    {
        minX = minY = minW = float.PositiveInfinity;
        maxX = maxY = maxW = float.NegativeInfinity;
        var lo = box.Min; var hi = box.Max;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector4((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z, 1f);
            var clip = Vector4.Transform(corner, _viewProjection);
            if (!(clip.W > 1e-6f)) return false;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            minW = MathF.Min(minW, clip.W); maxW = MathF.Max(maxW, clip.W);
        }
        return true;
    }

    static int CellX(float x) => (int)MathF.Floor(Math.Clamp((x + 1f) * 0.5f * Columns, -1f, Columns));
    static int CellY(float y) => (int)MathF.Floor(Math.Clamp((y + 1f) * 0.5f * Rows, -1f, Rows));
    static float EdgeX(int i) => i * 2f / Columns - 1f;
    static float EdgeY(int j) => j * 2f / Rows - 1f;
}
