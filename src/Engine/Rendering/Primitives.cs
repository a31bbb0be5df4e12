using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// The built-in shapes, by name: "Box" (1 × 1 × 1), "Sphere" (diameter 1), "Cylinder" (diameter 1, height 2),
/// "Capsule" (diameter 1, height 2), "Cone" (base diameter 1, height 1), "Plane" (10 × 10 on the ground, facing up),
/// "Water" (the plane with fine cells in its middle that widen towards its edge, for a surface that moves),
/// "Quad" (1 × 1, facing −z), "Torus" (ring radius 0.5, tube radius 0.15, around y) and "Trunk" (a tree's trunk in the
/// cylinder's frame, height 2: flared at the root, tapering to a third less at the top). All centred on the origin.
/// </summary>
public static class Primitives
{
    public static readonly string[] Names = { "Box", "Sphere", "Cylinder", "Capsule", "Cone", "Plane", "Water", "Quad", "Torus", "Trunk" };

    public static Mesh? Make(string name) => name switch
    {
        "Box" => Box(),
        "Sphere" => Sphere().WithDetailLevels(Sphere(24, 12), Sphere(18, 9), Sphere(14, 7), Sphere(10, 5), Sphere(8, 4)),
        "Cylinder" => Cylinder().WithDetailLevels(Cylinder(24), Cylinder(16), Cylinder(12), Cylinder(8), Cylinder(6)),
        "Capsule" => Capsule().WithDetailLevels(Capsule(24, 6), Capsule(16, 4), Capsule(12, 3), Capsule(8, 2)),
        "Cone" => Cone().WithDetailLevels(Cone(24), Cone(16), Cone(12), Cone(8)),
        "Plane" => Plane(),
        "Water" => Water(),
        "Quad" => Quad(),
        "Torus" => Torus().WithDetailLevels(Torus(24, 9), Torus(16, 6), Torus(12, 5), Torus(8, 4)),
        "Trunk" => Trunk().WithDetailLevels(Trunk(16), Trunk(12), Trunk(8), Trunk(6)),
        _ => null,
    };

    /// <summary>A closed shape round its origin: it gets the inner ball the renderer hides things behind.</summary>
    static Mesh Closed(Mesh mesh)
    {
        // The centre must lie inside the surface, since OcclusionCuller treats the ball around it
        // as solid. A torus does not qualify: its origin lies in the hole.
        mesh.SetInnerCentre(Vector3.Zero);
        return mesh;
    }

    /// <summary>Tells the renderer how many pieces go round the mesh's widest round, of that radius.</summary>
    static Mesh Round(Mesh mesh, int segments, float radius = 0.5f)
    {
        mesh.Segments = segments;
        mesh.SegmentRadius = radius;
        return mesh;
    }

    public static Mesh Box()
    {
        var b = new Builder();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Picks a direction lying in the face. For the top and bottom faces UnitY is parallel
            // to n and the cross product would be zero, so UnitX is used instead.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            // Each face gets four vertices of its own, 24 in all, because corners shared between
            // faces could not keep flat normals.
            int s = b.Count;
            b.Add(n * 0.5f - u * 0.5f - v * 0.5f, n, new(0, 0));
            b.Add(n * 0.5f + u * 0.5f - v * 0.5f, n, new(1, 0));
            b.Add(n * 0.5f + u * 0.5f + v * 0.5f, n, new(1, 1));
            b.Add(n * 0.5f - u * 0.5f + v * 0.5f, n, new(0, 1));
            b.Quad(s, s + 1, s + 2, s + 3);
        }
        return Closed(b.Build("Box"));
    }

    public static Mesh Sphere(int segments = 32, int rings = 16)
    {
        var b = new Builder();
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI * i / rings - MathF.PI / 2;
            for (int j = 0; j <= segments; j++)
            {
                float lon = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.Add(n * 0.5f, n, new(j / (float)segments, i / (float)rings));
            }
        }
        b.Grid(rings, segments);
        return Round(Closed(b.Build("Sphere")), segments);
    }

    public static Mesh Capsule(int segments = 32, int halfRings = 8)
    {
        var b = new Builder();
        int rows = 0;
        for (int half = 0; half < 2; half++)
            for (int k = 0; k <= halfRings; k++, rows++)
            {
                float lat = (half == 0 ? -MathF.PI / 2 : 0) + MathF.PI / 2 * k / halfRings;
                float yOffset = half == 0 ? -0.5f : 0.5f;
                for (int j = 0; j <= segments; j++)
                {
                    float lon = 2 * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                    var p = n * 0.5f + new Vector3(0, yOffset, 0);
                    b.Add(p, n, new(j / (float)segments, (p.Y + 1f) / 2f));
                }
            }
        b.Grid(rows - 1, segments);
        return Round(Closed(b.Build("Capsule")), segments);
    }

    public static Mesh Cylinder(int segments = 32)
    {
        var b = new Builder();
        const float r = 0.5f, h = 1f;
        for (int i = 0; i <= 1; i++)
            for (int j = 0; j <= segments; j++)
            {
                float a = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(n * r + new Vector3(0, i == 0 ? -h : h, 0), n, new(j / (float)segments, i));
            }
        b.Grid(1, segments);
        b.Disc(segments, r, h, up: true);
        b.Disc(segments, r, -h, up: false);
        return Round(Closed(b.Build("Cylinder")), segments);
    }

    public static Mesh Trunk(int segments = 20)
    {
        var b = new Builder();
        // Heights and radii of the rings, root to top: a flare that settles into a taper.
        ReadOnlySpan<float> ys = stackalloc float[] { -1f, -0.82f, -0.55f, 1f };
        ReadOnlySpan<float> rs = stackalloc float[] { 0.62f, 0.5f, 0.46f, 0.32f };
        for (int i = 0; i < ys.Length; i++)
        {
            int below = Math.Max(i - 1, 0), above = Math.Min(i + 1, ys.Length - 1);
            float slope = (rs[below] - rs[above]) / (ys[above] - ys[below]);
            for (int j = 0; j <= segments; j++)
            {
                float a = 2 * MathF.PI * j / segments;
                var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(outward * rs[i] + new Vector3(0, ys[i], 0), outward + new Vector3(0, slope, 0), new(j / (float)segments, (ys[i] + 1) / 2));
            }
        }
        b.Grid(ys.Length - 1, segments);
        b.Disc(segments, rs[^1], ys[^1], up: true);
        b.Disc(segments, rs[0], ys[0], up: false);
        return Round(Closed(b.Build("Trunk")), segments, rs[0]);
    }

    public static Mesh Cone(int segments = 32)
    {
        var b = new Builder();
        const float r = 0.5f, height = 1f;
        for (int j = 0; j < segments; j++)
        {
            float a0 = 2 * MathF.PI * j / segments, a1 = 2 * MathF.PI * (j + 1) / segments, am = (a0 + a1) / 2;
            Vector3 N(float a) => Vector3.Normalize(new Vector3(height * MathF.Cos(a), r, height * MathF.Sin(a)));
            int s = b.Count;
            b.Add(new Vector3(r * MathF.Cos(a0), -0.5f, r * MathF.Sin(a0)), N(a0), new(j / (float)segments, 0));
            b.Add(new Vector3(r * MathF.Cos(a1), -0.5f, r * MathF.Sin(a1)), N(a1), new((j + 1) / (float)segments, 0));
            b.Add(new Vector3(0, 0.5f, 0), N(am), new((j + 0.5f) / segments, 1));
            b.Triangle(s, s + 1, s + 2);
        }
        b.Disc(segments, r, -0.5f, up: false);
        return Round(b.Build("Cone"), segments);
    }

    public static Mesh Plane(int cells = 10)
    {
        var b = new Builder();
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                b.Add(new Vector3(-5 + 10f * j / cells, 0, -5 + 10f * i / cells), Vector3.UnitY, new(j / (float)cells, i / (float)cells));
        b.Grid(cells, cells);
        return b.Build("Plane");
    }

    /// <summary>
    /// The plane's 10 × 10 with <paramref name="cells"/> cells a side, a third as wide in the middle as on average
    /// and widening towards the edge: waves need small cells where the eye is near (a sea's middle is where play
    /// is), far ones sit in the haze. The texture runs across it evenly, as on the plane.
    /// </summary>
    public static Mesh Water(int cells = 96)
    {
        var at = new float[cells + 1];
        for (int i = 0; i <= cells; i++)
        {
            float s = 2f * i / cells - 1f;
            at[i] = 5f * (s * (1f / 3) + s * s * s * (2f / 3));
        }
        var b = new Builder();
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                b.Add(new Vector3(at[j], 0, at[i]), Vector3.UnitY, new(at[j] / 10f + 0.5f, at[i] / 10f + 0.5f));
        b.Grid(cells, cells);
        return b.Build("Water");
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Add(new(-0.5f, -0.5f, 0), n, new(0, 0));
        b.Add(new(0.5f, -0.5f, 0), n, new(1, 0));
        b.Add(new(0.5f, 0.5f, 0), n, new(1, 1));
        b.Add(new(-0.5f, 0.5f, 0), n, new(0, 1));
        // These corners wind towards +z while their normals point to -z, so Triangle swaps both
        // triangles.
        b.Quad(0, 1, 2, 3);
        return b.Build("Quad");
    }

    public static Mesh Torus(int segments = 32, int sides = 12, float ring = 0.5f, float tube = 0.15f)
    {
        var b = new Builder();
        for (int i = 0; i <= sides; i++)
        {
            float t = 2 * MathF.PI * i / sides;
            for (int j = 0; j <= segments; j++)
            {
                float a = 2 * MathF.PI * j / segments;
                var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = radial * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Add(radial * ring + n * tube, n, new(j / (float)segments, i / (float)sides));
            }
        }
        b.Grid(sides, segments);
        return Round(b.Build("Torus"), segments, ring + tube);
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face along its vertices' normals.</summary>
    internal sealed class Builder
    {
        readonly List<Vector3> _p = new(), _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _i = new();

        public int Count => _p.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv) { _p.Add(p); _n.Add(Vector3.Normalize(n)); _uv.Add(uv); }

        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (cross.LengthSquared() < 1e-14f) return; // the poles of a sphere: nothing to draw
            // A negative dot product means the winding faces against the summed vertex normals;
            // swapping two corners reverses it.
            if (Vector3.Dot(cross, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        /// <summary>Rows of (columns + 1) vertices added just before, rows + 1 of them, joined into quads.</summary>
        public void Grid(int rows, int columns)
        {
            // Assumes the last (rows + 1) * (columns + 1) vertices are the grid, row by row; any
            // vertex added in between would shift every index.
            int start = _p.Count - (rows + 1) * (columns + 1);
            for (int i = 0; i < rows; i++)
                for (int j = 0; j < columns; j++)
                {
                    int a = start + i * (columns + 1) + j;
                    // Goes round the cell's edge: with 32 columns the first cell is 0, 1, 34, 33
                    // from start.
                    Quad(a, a + 1, a + columns + 2, a + columns + 1);
                }
        }

        /// <summary>A flat round cap at height y.</summary>
        public void Disc(int segments, float radius, float y, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Count;
            // The cap has its own centre and rim vertices with vertical normals, which keeps a
            // hard edge against the side.
            Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
            for (int j = 0; j <= segments; j++)
            {
                float a = 2 * MathF.PI * j / segments;
                Add(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)), n, new(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int j = 0; j < segments; j++) Triangle(centre, centre + 1 + j, centre + 2 + j);
        }

        public Mesh Build(string name) => new(name, _p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
    }
}

internal static partial class DefaultAssets
{
    /// <summary>
    /// Passes the method itself, so no mesh is built by this line.
    /// </summary>
    static partial void InstallMeshes(AssetLibrary library) => library.AddProvider<Mesh>(Primitives.Make);
}
