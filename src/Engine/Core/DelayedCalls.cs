using System.Collections.Concurrent;
using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>
/// Marks an operation that <see cref="Component.CallLater"/> names: it is made ready when the first component of
/// its class comes to life, so the first call in the middle of play costs no compiling.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CalledLaterAttribute : Attribute { }

/// <summary>One of a component's own parameterless operations, called by name once after a delay of game time.</summary>
public sealed class DelayedCallScheduler
{
    struct Pending
    {
        public Component Owner;
        public string Name;
        public Action<Component, object?> Call;
        public double Due;
        public long Order;
    }

    // Each operation is found once per class and name and compiled to a delegate, so a call costs no
    // reflection and scheduling one allocates nothing once the lists have grown.
    static readonly ConcurrentDictionary<(Type, string), Action<Component, object?>?> Calls = new();
    readonly World _world;
    // Sized for a busy level (every fruit's sound cooling down), so a call scheduled in the middle of play allocates nothing.
    const int Room = 256;
    readonly List<Pending> _pending = new(Room);
    readonly List<Pending> _due = new(Room);
    long _order;

    internal DelayedCallScheduler(World world) => _world = world;

    public int PendingCount => _pending.Count;

    public void Schedule(Component owner, string name, float delaySeconds)
    {
        var call = Calls.GetOrAdd((owner.GetType(), name), static key => Compile(key.Item1, key.Item2));
        if (call == null)
        {
            _world.Log.Error($"{owner}: no parameterless operation \"{name}\" to call later");
            return;
        }
        _pending.Add(new Pending { Owner = owner, Name = name, Call = call, Due = _world.Time.GameTimeExact + Math.Max(0, delaySeconds), Order = _order++ });
    }

    static readonly ConcurrentDictionary<Type, bool> Prepared = new();

    /// <summary>Compiles the class's <see cref="CalledLaterAttribute"/> operations, once per class.</summary>
    internal static void Prepare(Type type)
    {
        if (Prepared.ContainsKey(type)) return;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetParameters().Length == 0 && m.IsDefined(typeof(CalledLaterAttribute), false))
                    Calls.GetOrAdd((type, m.Name), static key => Compile(key.Item1, key.Item2));
        Prepared.TryAdd(type, true);
    }

    /// <summary>The component's own instance methods (its class and the game classes it derives from, not the engine's).</summary>
    static MethodInfo? Resolve(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    /// <summary>The operation compiled as the wired calls compile theirs; null when there is no such operation.</summary>
    static Action<Component, object?>? Compile(Type type, string name) => Resolve(type, name) is { } method ? WiredEvent.Invoker(method) : null;

    public void Cancel(Component owner, string name) => Remove(owner, name);

    public void CancelAll(Component owner) => Remove(owner, null);

    /// <summary>Drops the owner's calls of that name (any name when null), keeping the rest in order.</summary>
    void Remove(Component owner, string? name)
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Owner == owner && (name == null || p.Name == name)) continue;
            _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    public bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Owner == owner && _pending[i].Name == name) return true;
        return false;
    }

    // Made with the class, not at the first time two calls fall due together.
    static readonly Comparison<Pending> ByDue = static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _world.Time.GameTimeExact + RoutineScheduler.TimeTolerance;
        var pause = _world.Pause;
        bool paused = pause.IsPaused;
        float dt = _world.Time.DeltaTime;
        // The due calls leave the list before any runs, so one that schedules or cancels meets the rest as they stand.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // A call of a component that stands still waits as long again as the pause lasts.
            if (paused && pause.StandsStill(p.Owner)) { p.Due += dt; _pending[kept++] = p; }
            else if (p.Due <= now) _due.Add(p);
            else _pending[kept++] = p;
        }
        if (_due.Count == 0) return;
        _pending.RemoveRange(kept, _pending.Count - kept);
        if (_due.Count > 1) _due.Sort(ByDue);
        for (int i = 0; i < _due.Count; i++)
        {
            var p = _due[i];
            if (p.Owner.IsDestroyed) continue;
            try { p.Call(p.Owner, null); }
            catch (Exception e) { _world.Log.Error($"{p.Owner}: delayed call \"{p.Name}\" failed: {e}"); }
        }
        _due.Clear();
    }
}
