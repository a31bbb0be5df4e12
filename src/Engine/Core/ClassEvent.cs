using System.Collections.Concurrent;
using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>A handler list seen without its handler type, so a component can drop what it listens to.</summary>
internal interface IHandlerList
{
    void Remove(Delegate handler);
    void Clear();
}

/// <summary>
/// Class-wide events: an ordered list of handlers. Subscribing appends; unsubscribing removes the most
/// recent registration of the same handler (same operation on the same component) and does nothing if
/// there is none; raising calls a snapshot of the list in order, so handlers may unsubscribe while it runs.
/// The list itself is locked: static events are shared by every world in the process, and test worlds run on
/// several threads at once (a world torn down on one while another subscribed broke the list).
/// </summary>
public abstract class HandlerList<TDelegate> : IHandlerList where TDelegate : Delegate
{
    readonly List<TDelegate> _handlers = new();
    readonly Lock _lock = new();
    TDelegate[] _spare = Array.Empty<TDelegate>();

    public int Count { get { lock (_lock) return _handlers.Count; } }
    public void Subscribe(TDelegate handler) { lock (_lock) _handlers.Add(handler); }
    public void Unsubscribe(TDelegate handler)
    {
        lock (_lock)
            for (int i = _handlers.Count - 1; i >= 0; i--)
                if (_handlers[i].Equals(handler)) { _handlers.RemoveAt(i); return; }
    }
    public void Clear() { lock (_lock) _handlers.Clear(); }
    void IHandlerList.Remove(Delegate handler) { if (handler is TDelegate h) Unsubscribe(h); }

    /// <summary>Copies the list into a reused array (a nested raise gets its own); returns the count.</summary>
    protected TDelegate[] Snapshot(out int count)
    {
        lock (_lock)
        {
            count = _handlers.Count;
            var snap = _spare.Length >= count ? _spare : new TDelegate[Math.Max(count, 4)];
            _spare = Array.Empty<TDelegate>();
            _handlers.CopyTo(snap);
            return snap;
        }
    }

    protected void Release(TDelegate[] snap, int count)
    {
        Array.Clear(snap, 0, count);
        lock (_lock) _spare = snap;
    }
}

public sealed class ClassEvent : HandlerList<Action>
{
    public void Raise()
    {
        if (Count == 0) return;
        var snap = Snapshot(out int n);
        try { for (int i = 0; i < n; i++) snap[i](); }
        finally { Release(snap, n); }
    }
}

public sealed class ClassEvent<T> : HandlerList<Action<T>>
{
    public void Raise(T arg)
    {
        if (Count == 0) return;
        var snap = Snapshot(out int n);
        try { for (int i = 0; i < n; i++) snap[i](arg); }
        finally { Release(snap, n); }
    }
}

public sealed class ClassEvent<T1, T2> : HandlerList<Action<T1, T2>>
{
    public void Raise(T1 a, T2 b)
    {
        if (Count == 0) return;
        var snap = Snapshot(out int n);
        try { for (int i = 0; i < n; i++) snap[i](a, b); }
        finally { Release(snap, n); }
    }
}

/// <summary>The class-wide events of an assembly: static fields holding a handler list.</summary>
public static class ClassEvents
{
    static readonly ConcurrentDictionary<Assembly, FieldInfo[]> Fields = new();

    /// <summary>Empties every class-wide event the assembly declares, so a test starts with no handler left over from another.</summary>
    public static void ClearAll(Assembly assembly)
    {
        foreach (var field in Fields.GetOrAdd(assembly, Find))
            (field.GetValue(null) as IHandlerList)?.Clear();
    }

    static FieldInfo[] Find(Assembly assembly) =>
        assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => typeof(IHandlerList).IsAssignableFrom(f.FieldType) && !f.FieldType.ContainsGenericParameters)
            .ToArray();
}
