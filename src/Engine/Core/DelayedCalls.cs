using System.Collections.Concurrent;
using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>One of a component's own parameterless operations, called by name once after a delay of game time.</summary>
public sealed class DelayedCallScheduler
{
    sealed class Pending
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public long Order;
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    readonly World _world;
    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();
    long _order;

    internal DelayedCallScheduler(World world) => _world = world;

    public int PendingCount => _pending.Count;

    public void Schedule(Component owner, string name, float delaySeconds)
    {
        var method = Resolve(owner.GetType(), name);
        if (method == null)
        {
            _world.Log.Error($"{owner}: no parameterless operation \"{name}\" to call later");
            return;
        }
        _pending.Add(new Pending { Owner = owner, Name = name, Method = method, Due = _world.Time.GameTimeExact + Math.Max(0, delaySeconds), Order = _order++ });
    }

    /// <summary>The component's own instance methods (its class and the game classes it derives from, not the engine's).</summary>
    static MethodInfo? Resolve(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });

    public void Cancel(Component owner, string name) => _pending.RemoveAll(p => p.Owner == owner && p.Name == name);
    public void CancelAll(Component owner) => _pending.RemoveAll(p => p.Owner == owner);
    public bool IsPending(Component owner, string name) => _pending.Exists(p => p.Owner == owner && p.Name == name);

    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _world.Time.GameTimeExact + RoutineScheduler.TimeTolerance;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Due <= now) _due.Add(_pending[i]);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var p in _due) _pending.Remove(p);
        foreach (var p in _due)
        {
            if (p.Owner.IsDestroyed) continue;
            try { p.Method.Invoke(p.Owner, null); }
            catch (TargetInvocationException e) { _world.Log.Error($"{p.Owner}: delayed call \"{p.Name}\" failed: {e.InnerException}"); }
        }
        _due.Clear();
    }
}
