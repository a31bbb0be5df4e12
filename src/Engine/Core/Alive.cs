using System.Diagnostics.CodeAnalysis;

namespace FruitVolley.Engine;

/// <summary>The one test for "set and alive": null, destroyed, or destroy-pending-and-processed all count as not set.</summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj._destroyed;
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component != null && !component._destroyed && component._object is { _destroyed: false };
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform != null && !transform.Object._destroyed;
}
