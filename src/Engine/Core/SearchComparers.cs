using System.Collections.Concurrent;

namespace FruitVolley.Engine;

/// <summary>
/// The runtime builds a class's default equality comparer at the first list search over it (Contains, IndexOf,
/// Remove): a few dozen bytes in whatever frame that happens to be. Built here instead, when a component's class
/// first comes to life (for it and its bases) and for the engine's own object classes.
/// </summary>
internal static class SearchComparers
{
    static readonly ConcurrentDictionary<Type, bool> Prepared = new();

    static SearchComparers()
    {
        Prepare(typeof(Transform));
        Prepare(typeof(SceneObject));
    }

    internal static void Prepare(Type type)
    {
        // A class already prepared had its bases prepared with it.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (!Prepared.TryAdd(t, true)) return;
            typeof(EqualityComparer<>).MakeGenericType(t).GetProperty(nameof(EqualityComparer<object>.Default))!.GetValue(null);
        }
    }
}
