using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>A 2D contact report on a UI piece: the other object (its tag tells what it is).</summary>
public sealed class Contact2D
{
    public required SceneObject Other { get; init; }
    public Vector2 RelativeVelocity { get; init; }
}
