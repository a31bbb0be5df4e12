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

    /// <summary>The union of the object's components' handlers; recomputed when its component list changes length.</summary>
    public static HookMask Of(SceneObject obj, ref ReportHooks cache)
    {
        var list = obj._components;
        if (cache.Object == obj && cache.Count == list.Count) return cache.Mask;
        var mask = HookMask.None;
        for (int i = 0; i < list.Count; i++) mask |= For(list[i].GetType());
        cache = new ReportHooks(obj, list.Count, mask);
        return mask;
    }
}

/// <summary>A cached hook mask of one object.</summary>
internal readonly record struct ReportHooks(SceneObject? Object, int Count, HookMask Mask);
