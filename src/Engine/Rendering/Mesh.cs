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
        Version++;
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
        if (_vertices.Length == 0) { LocalBounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        LocalBounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh \"{Name}\" ({VertexCount} vertices, {TriangleCount} triangles)";
}
