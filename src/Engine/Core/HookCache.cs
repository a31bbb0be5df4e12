/*
 * Finds by reflection which handlers a component class overrides and keeps the answer per type, so
 * later lookups skip the search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>Which per-step and per-frame handlers a component class overrides, so the loop calls only those.</summary>
internal sealed record HookCache(bool Step, bool Frame, bool Late)
{
    static readonly ConcurrentDictionary<Type, HookCache> Cache = new();

    public static HookCache For(Type type) => Cache.GetOrAdd(type, static t => new HookCache(
        Overrides(t, nameof(Component.OnStep)), Overrides(t, nameof(Component.OnFrame)), Overrides(t, nameof(Component.OnLateFrame))));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetMethod yields the most derived version, so an override in an intermediate base class
        // counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
