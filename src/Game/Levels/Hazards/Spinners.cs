using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

public enum Rotate { Up = 0, Right = 1, Forward = 2 }

/// <summary>Spins its object steadily about one of its own axes, <see cref="speed"/> degrees a second.</summary>
public class XRotateObject : Component
{
    public float speed = 10f;
    public Rotate rotate = Rotate.Up;
    Vector3 originalRotation;

    public Vector3 Axis => originalRotation;

    // A value outside the three axes leaves the axis at zero: the object stands still.
    protected override void OnEnabled() => originalRotation = rotate switch
    {
        Rotate.Up => Vector3.UnitY,
        Rotate.Right => Vector3.UnitX,
        Rotate.Forward => Vector3.UnitZ,
        _ => originalRotation,
    };

    protected override void OnFrame() => Transform.Rotate(originalRotation * speed * Time.DeltaTime);
}

/// <summary>Spins its object steadily about its own up axis, <see cref="speed"/> degrees a second.</summary>
public class RotateObject : Component
{
    public float speed = 10f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY * speed * Time.DeltaTime);
}
