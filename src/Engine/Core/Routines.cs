using System.Collections;

namespace FruitVolley.Engine;

/// <summary>
/// What a timed routine may yield: null (next frame), <see cref="Wait.Seconds"/> or a <see cref="ReusableWait"/>,
/// another <see cref="Routine"/>, or a nested iterator.
/// </summary>
public static class Wait
{
    // Direct-mapped by the length's bits. Waits never change, so a cached one is as good as a new one, and a slot
    // taken over by another length only costs that length a new object next time. Threads may race on a slot:
    // each reads one reference and checks its length, so at worst a wait is made twice.
    static readonly WaitSeconds?[] Recent = new WaitSeconds?[64];

    /// <summary>
    /// Resumes once this many seconds of game time have passed. The scheduler reads the length when the wait is
    /// yielded and a wait never changes, so one may be kept and yielded again. Lengths asked for again come from a
    /// small cache: a routine yielding the same length every time makes no garbage. For a length drawn anew each
    /// time, yield a <see cref="ReusableWait"/> instead.
    /// </summary>
    public static WaitSeconds Seconds(float seconds)
    {
        int bits = BitConverter.SingleToInt32Bits(seconds);
        int slot = (int)(unchecked((uint)bits * 2654435769u) >> 26);
        var wait = Recent[slot];
        if (wait != null && BitConverter.SingleToInt32Bits(wait.Seconds) == bits) return wait;
        wait = new WaitSeconds(seconds);
        Recent[slot] = wait;
        return wait;
    }
}

public sealed class WaitSeconds
{
    public float Seconds { get; }
    public WaitSeconds(float seconds) => Seconds = seconds;
}

/// <summary>
/// A wait whose owner gives it its length in the yield itself: <c>yield return _wait.For(Random.Range(a, b))</c>.
/// For routines that wait a different time every round (random pauses), without a new object each time. The
/// scheduler reads the length when it is yielded, so setting it again later moves no routine already waiting,
/// and several routines may yield the same one, each with its own length.
/// </summary>
public sealed class ReusableWait
{
    public float Seconds { get; private set; }

    /// <summary>Sets the length and returns this wait, to be yielded at once.</summary>
    public ReusableWait For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>A running timed routine: a C# iterator owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new();
    internal double _resumeAt;
    internal long _resumeAfterFrame;
    internal Routine? _waitingFor;
    /// <summary>Routines waiting for this one; they resume as soon as it ends, in the same frame.</summary>
    internal List<Routine>? _waiters;

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal Routine(Component owner, IEnumerator body) { Owner = owner; _stack.Push(body); }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Owner._routines?.Remove(this);
    }

    internal void Finish() => Stop();
}

public sealed class RoutineScheduler
{
    /// <summary>
    /// Waits and frame times are single-precision, so five frames of 0.02 s add up to a hair under 0.1 s; a wait is
    /// over once game time is within this of its end, else a 0.1 s wait would take a sixth frame.
    /// </summary>
    internal const double TimeTolerance = 1e-6;

    readonly World _world;
    readonly List<Routine> _running = new();

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount => _running.Count;
    /// <summary>Routines started so far (each one allocates its iterator and its record).</summary>
    public long StartedCount { get; private set; }

    /// <summary>Runs the routine up to its first wait at once, then resumes it in the frame's routine phase.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        StartedCount++;
        if (owner.IsDestroyed || owner._object is not { ActiveInHierarchy: true })
        {
            _world.Log.Warning($"{owner}: a routine cannot start while the object is hidden or destroyed");
            routine.Finish();
            return routine;
        }
        (owner._routines ??= new List<Routine>()).Add(routine);
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        var list = owner._routines;
        if (list == null || list.Count == 0) return;
        // Each stop takes the routine out of the list: from the end, nothing is skipped and nothing copied.
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i].Stop();
    }

    /// <summary>
    /// Resumes every due routine in the order they started. Ended ones are dropped in the same pass; routines
    /// started during it wait for the next frame.
    /// </summary>
    internal void Resume()
    {
        int n = _running.Count;
        if (n == 0) return;
        double now = _world.Time.GameTimeExact;
        long frame = _world.Time.FrameCount;
        var pause = _world.Pause;
        bool paused = pause.IsPaused;
        float dt = _world.Time.DeltaTime;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsDone && paused && pause.StandsStill(r.Owner))
            {
                // Its wait does not run down while the scene stands still.
                if (r._resumeAt > 0) r._resumeAt += dt;
            }
            else if (!r.IsDone)
            {
                if (r._waitingFor != null) { if (r._waitingFor.IsDone) { r._waitingFor = null; Advance(r); } }
                else if (frame > r._resumeAfterFrame && now + TimeTolerance >= r._resumeAt) Advance(r);
            }
            // Kept in place when still running; one that ended later in this pass goes next frame.
            if (!r.IsDone) _running[kept++] = r;
        }
        if (kept == n) return;
        for (int i = n; i < _running.Count; i++) _running[kept++] = _running[i];
        _running.RemoveRange(kept, _running.Count - kept);
    }

    void Advance(Routine r)
    {
        while (!r.IsDone && r._stack.Count > 0)
        {
            var top = r._stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Error($"{r.Owner}: routine failed: {e}");
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!more) { r._stack.Pop(); continue; }
            r._resumeAt = 0;
            // "Next frame" from between frames is the coming frame, not the one after it.
            r._resumeAfterFrame = _world.Time.InFrame ? _world.Time.FrameCount : _world.Time.FrameCount - 1;
            switch (top.Current)
            {
                case null: return;
                // The length is read now: a kept wait yielded again, or a reusable one set anew, moves no one waiting.
                case WaitSeconds w: r._resumeAt = _world.Time.GameTimeExact + w.Seconds; return;
                case ReusableWait w: r._resumeAt = _world.Time.GameTimeExact + w.Seconds; return;
                case Routine other:
                    if (other.IsDone) continue;
                    r._waitingFor = other;
                    (other._waiters ??= new List<Routine>()).Add(r);
                    return;
                case IEnumerator nested: r._stack.Push(nested); continue;
                default: return; // anything else waits one frame
            }
        }
        if (!r.IsDone && r._stack.Count == 0)
        {
            r.Finish();
            ResumeWaiters(r);
        }
    }

    /// <summary>A routine that waited for <paramref name="done"/> goes on at once, even if the pass already went by it.</summary>
    void ResumeWaiters(Routine done)
    {
        var waiters = done._waiters;
        if (waiters == null) return;
        done._waiters = null;
        foreach (var w in waiters)
        {
            if (w.IsDone || w._waitingFor != done) continue;
            w._waitingFor = null;
            Advance(w);
        }
    }
}
