using System.Diagnostics;

namespace FruitVolley.Engine;

/// <summary>
/// Time summed per named stretch over the measured frames: the frame switches from stretch to stretch and each
/// switch reads the clock once, so the stretches of a frame add up to the whole of what was measured.
/// </summary>
public abstract class StretchClock
{
    readonly long[] _ticks;
    int _current;
    long _since;
    bool _running;

    protected StretchClock(int stretches) => _ticks = new long[stretches];

    public bool Enabled { get; set; }
    /// <summary>Frames measured so far.</summary>
    public long Frames { get; private set; }

    protected double Mean(int stretch) =>
        Frames == 0 ? 0 : _ticks[stretch] * 1000.0 / Stopwatch.Frequency / Frames;

    public void Reset()
    {
        Array.Clear(_ticks);
        Frames = 0;
    }

    protected void Begin(int first)
    {
        _current = first;
        _running = Enabled;
        if (_running) _since = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes the running stretch and opens <paramref name="next"/>; returns the one that was running.</summary>
    protected int Switch(int next)
    {
        int was = _current;
        if (!_running || next == was) return was;
        long now = Stopwatch.GetTimestamp();
        _ticks[was] += now - _since;
        _since = now;
        _current = next;
        return was;
    }

    protected void End()
    {
        if (!_running) return;
        _ticks[_current] += Stopwatch.GetTimestamp() - _since;
        _running = false;
        Frames++;
    }
}
