using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Where a thing is, for comparing with points a designer wrote down: an object on a canvas in the canvas's
/// reference pixels (origin at its centre, the same at any window size); any other object in world space.
/// </summary>
public static class UiSpace
{
    public static Vector3 PositionOf(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<Canvas>() != null) return p.InverseTransformPoint(t.Position);
        return t.Position;
    }
}
