using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A ribbon through an ordered list of points that always faces the camera, widening from
/// <see cref="startWidth"/> to <see cref="endWidth"/>. The material's main texture runs along the line
/// (u grows with distance) and its main-texture offset scrolls it. No points, no line.
/// </summary>
public sealed class LineRenderer : Component
{
    [AtLeast(0)] public float startWidth = 0.1f;
    [AtLeast(0)] public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public Material? material;
    /// <summary>Points are world positions; otherwise they are in the object's own frame.</summary>
    public bool useWorldSpace = true;
    /// <summary>Texture repeats per world unit along the line (times the material's texture scale).</summary>
    public float textureTiling = 1f;
    /// <summary>A dark rim this wide each side, drawn under the line, so it reads on light and dark ground alike (0: none).</summary>
    public float outlineWidth = 0f;
    public Color outlineColor = new(0.12f, 0.08f, 0.05f, 0.7f);

    Vector3[] _points = new Vector3[8];
    int _count;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.FindModule<RenderWorld>()?.Remove(this);

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            EnsureCapacity(value);
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {_count} points");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {_count} points");
        return _points[index];
    }

    /// <summary>Sets the first <paramref name="count"/> points (all of them when count is negative) and the point count.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions, int count = -1)
    {
        if (count < 0 || count > positions.Length) count = positions.Length;
        EnsureCapacity(count);
        positions[..count].CopyTo(_points);
        _count = count;
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());
    public void SetPositions(List<Vector3> positions) => SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));

    /// <summary>The points in force, in world space when <see cref="useWorldSpace"/>.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    /// <summary>Whether anything would be drawn: at least two points and a visible width.</summary>
    public bool IsVisible => _count >= 2 && (startWidth > 0 || endWidth > 0);

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int i) => useWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);

    void EnsureCapacity(int n)
    {
        if (_points.Length >= n) return;
        Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
    }
}
