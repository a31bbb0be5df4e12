using System.Collections.Concurrent;
using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>Which contact and trigger handlers a class overrides, so reports skip objects nobody listens on.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    ContactEnter = 1, ContactStay = 2, ContactExit = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    ContactEnter2D = 64,
}

internal static class ReportHookCache
{
    static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var m = HookMask.None;
        if (Overrides(t, nameof(Component.OnContactEnter), typeof(Contact))) m |= HookMask.ContactEnter;
        if (Overrides(t, nameof(Component.OnContactStay), typeof(Contact))) m |= HookMask.ContactStay;
        if (Overrides(t, nameof(Component.OnContactExit), typeof(Contact))) m |= HookMask.ContactExit;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))) m |= HookMask.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))) m |= HookMask.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))) m |= HookMask.TriggerExit;
        if (Overrides(t, nameof(Component.OnContactEnter2D), typeof(Contact2D))) m |= HookMask.ContactEnter2D;
        return m;
    });

    static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { arg });
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// The union of the object's components' handlers; recomputed after any component was added or removed
    /// (a count would miss one added in the frame another went).
    /// </summary>
    public static HookMask Of(SceneObject obj, ref ReportHooks cache)
    {
        if (cache.Object == obj && cache.Version == obj._componentVersion) return cache.Mask;
        var list = obj._components;
        var mask = HookMask.None;
        for (int i = 0; i < list.Count; i++) mask |= For(list[i].GetType());
        cache = new ReportHooks(obj, obj._componentVersion, mask);
        return mask;
    }
}

/// <summary>A cached hook mask of one object.</summary>
internal readonly record struct ReportHooks(SceneObject? Object, int Version, HookMask Mask);
