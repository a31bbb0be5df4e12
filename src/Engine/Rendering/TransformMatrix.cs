using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>World matrices of transforms (row-vector convention: v' = v × M), cached by the transform's version.</summary>
public static class TransformMatrix
{
    public static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    public static Matrix4x4 World(Transform t)
    {
        var m = Local(t);
        for (var p = t.Parent; p != null; p = p.Parent) m *= Local(p);
        return m;
    }
}

/// <summary>A world matrix that is rebuilt only when its transform (or a parent) changed.</summary>
internal struct CachedMatrix
{
    Matrix4x4 _matrix;
    int _version;
    Transform? _for;

    public Matrix4x4 Get(Transform t)
    {
        if (!ReferenceEquals(_for, t) || _version != t.Version)
        {
            _matrix = TransformMatrix.World(t);
            _version = t.Version;
            _for = t;
        }
        return _matrix;
    }
}
