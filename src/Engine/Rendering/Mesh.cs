using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Triangles in an object's own frame (+x right, +y up, +z forward): positions, unit normals, texture
/// coordinates, optional vertex colours and indices in threes. Each triangle (a, b, c) is ordered so that
/// (b − a) × (c − a) points out of the surface. Static mesh colliders read <see cref="Vertices"/> and <see cref="Indices"/>.
/// </summary>
public sealed class Mesh : ITriangleSource
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Color[]? _colors;
    int[] _indices = Array.Empty<int>();

    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds LocalBounds { get; private set; }

    // The graphics side: handles and the version they hold.
    internal uint GpuVao, GpuVertexBuffer, GpuIndexBuffer;
    internal int GpuVersion = -1, GpuIndexCount;

    public Mesh(string name) => Name = name;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null) : this(name)
        => Set(vertices, normals, uvs, indices, colors);

    public Vector3[] Vertices => _vertices;
    public Vector3[] Normals => _normals;
    public Vector2[] Uvs => _uvs;
    public Color[]? Colors => _colors;
    public int[] Indices => _indices;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The triangle list for a static mesh collider: positions and indices in threes.</summary>
    public (Vector3[] Vertices, int[] Indices) Triangles => (_vertices, _indices);

    // A mesh is also the triangle list of a static mesh collider.
    IReadOnlyList<Vector3> ITriangleSource.Vertices => _vertices;
    IReadOnlyList<int> ITriangleSource.Indices => _indices;

    /// <summary>Replaces the whole mesh. Normals may be empty (they are computed); uvs may be empty (zeros).</summary>
    public void Set(Vector3[] vertices, Vector3[]? normals, Vector2[]? uvs, int[] indices, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes", nameof(indices));
        if (vertices.Length > ushort.MaxValue) throw new ArgumentException($"a mesh holds at most {ushort.MaxValue} vertices", nameof(vertices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        if (normals is { Length: > 0 } && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (uvs is { Length: > 0 } && uvs.Length != vertices.Length) throw new ArgumentException("one uv per vertex", nameof(uvs));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        _vertices = vertices;
        _indices = indices;
        _uvs = uvs is { Length: > 0 } ? uvs : new Vector2[vertices.Length];
        _colors = colors;
        if (normals is { Length: > 0 }) _normals = normals;
        else { _normals = new Vector3[vertices.Length]; RecalculateNormals(); }
        RecalculateBounds();
        InnerBall = default;
        _detailLevels = Array.Empty<Mesh>();
        Version++;
    }

    Mesh[] _detailLevels = Array.Empty<Mesh>();

    /// <summary>
    /// Coarser forms of this mesh, finest first, drawn instead of it where it is small on the screen (see
    /// <see cref="Segments"/>). Replacing the mesh forgets them.
    /// </summary>
    public IReadOnlyList<Mesh> DetailLevels => _detailLevels;

    /// <summary>
    /// How many pieces make the mesh's widest outline (the segments round a sphere): the renderer draws a detail
    /// level once each piece would span only a few pixels. 0 when not known.
    /// </summary>
    public int Segments { get; set; }

    /// <summary>
    /// The radius of the round those pieces go round, in the mesh's frame; 0 for the ball round the whole mesh
    /// (<see cref="OuterRadius"/>). A cylinder's round is narrower than the ball round its ends, a cherry's
    /// than the ball round the pair: measured by the ball, their pieces would seem longer than they are.
    /// </summary>
    public float SegmentRadius { get; set; }

    /// <summary>Gives the mesh its coarser forms, each with fewer <see cref="Segments"/> than the one before.</summary>
    public Mesh WithDetailLevels(params Mesh[] coarser)
    {
        for (int i = 0; i < coarser.Length; i++)
        {
            int finer = i == 0 ? Segments : coarser[i - 1].Segments;
            if (coarser[i].Segments <= 0 || coarser[i].Segments >= finer)
                throw new ArgumentException($"detail level {i + 1} of {Name} has {coarser[i].Segments} segments, not fewer than {finer}", nameof(coarser));
        }
        _detailLevels = coarser;
        return this;
    }

    /// <summary>
    /// A ball the closed surface wholly contains, in the mesh's frame (radius 0 when none is known). The
    /// renderer takes it as a sure stand-in for what the mesh hides behind it.
    /// </summary>
    public (Vector3 Centre, float Radius) InnerBall { get; private set; }

    /// <summary>
    /// Declares a point inside the closed surface; the inner ball is centred there and reaches the nearest
    /// triangle. A point that three rays find outside the surface (an even number of crossings) gives no ball,
    /// and neither does a surface with a hole or a crack (<see cref="IsClosed"/>): through it the ball's disc is
    /// not drawn over.
    /// </summary>
    public void SetInnerCentre(Vector3 centre) => InnerBall = InnerBallAt(centre);

    /// <summary>Of several points inside the surface, the one with the largest inner ball.</summary>
    public void SetInnerCentre(ReadOnlySpan<Vector3> candidates)
    {
        InnerBall = default;
        foreach (var c in candidates)
        {
            var ball = InnerBallAt(c);
            if (ball.Radius > InnerBall.Radius) InnerBall = ball;
        }
    }

    (Vector3 Centre, float Radius) InnerBallAt(Vector3 centre)
    {
        if (_indices.Length == 0 || !IsClosed()) return default;
        Span<Vector3> rays = stackalloc Vector3[]
        {
            Vector3.Normalize(new Vector3(0.577f, 0.311f, 0.713f)),
            Vector3.Normalize(new Vector3(-0.419f, 0.803f, -0.271f)),
            Vector3.Normalize(new Vector3(0.233f, -0.649f, -0.577f)),
        };
        foreach (var ray in rays)
        {
            int crossings = 0;
            for (int t = 0; t < _indices.Length; t += 3)
                if (RayHits(centre, ray, _vertices[_indices[t]], _vertices[_indices[t + 1]], _vertices[_indices[t + 2]])) crossings++;
            if (crossings % 2 == 0) return default;
        }
        float nearest = float.MaxValue;
        for (int t = 0; t < _indices.Length; t += 3)
            nearest = MathF.Min(nearest, Vector3.Distance(centre, ClosestOnTriangle(centre, _vertices[_indices[t]], _vertices[_indices[t + 1]], _vertices[_indices[t + 2]])));
        return nearest > 1e-6f ? (centre, nearest) : default;
    }

    /// <summary>
    /// Whether the triangles close round a volume with no gap: with corners at the same place taken as one
    /// (a seam, a pole), every edge one way is matched by an edge the other way. A hole, a crack or a corner
    /// of one triangle lying on another's edge leaves an edge unmatched.
    /// </summary>
    public bool IsClosed()
    {
        if (_indices.Length == 0) return false;
        // Corners nearer than a hair of the mesh's size are one place.
        float cell = MathF.Max(1e-6f, OuterRadius * 1e-5f);
        var places = new Dictionary<(long, long, long), int>();
        var place = new int[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
        {
            var v = _vertices[i];
            var key = ((long)MathF.Round(v.X / cell), (long)MathF.Round(v.Y / cell), (long)MathF.Round(v.Z / cell));
            if (!places.TryGetValue(key, out int id)) places[key] = id = places.Count;
            place[i] = id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < _indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = place[_indices[t + k]], b = place[_indices[t + (k + 1) % 3]];
                if (a == b) continue;
                // Counted one way up, the other way down: a closed surface sums every edge to zero.
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + (a < b ? 1 : -1);
            }
        foreach (var n in edges.Values) if (n != 0) return false;
        return true;
    }

    static bool RayHits(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        return Vector3.Dot(e2, q) * inv > 0;
    }

    /// <summary>The point of triangle abc nearest to p (by the triangle's regions).</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals);
        for (int t = 0; t < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
            _normals[i] = _normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { LocalBounds = default; OuterRadius = 0; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        LocalBounds = Bounds.FromMinMax(min, max);
        float far = 0;
        var centre = LocalBounds.Center;
        foreach (var v in _vertices) far = MathF.Max(far, Vector3.DistanceSquared(v, centre));
        OuterRadius = MathF.Sqrt(far);
    }

    /// <summary>How far the farthest vertex lies from the centre of <see cref="LocalBounds"/>: the ball round the whole mesh.</summary>
    public float OuterRadius { get; private set; }

    public override string ToString() => $"Mesh \"{Name}\" ({VertexCount} vertices, {TriangleCount} triangles)";
}
