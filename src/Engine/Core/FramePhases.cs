using System.Diagnostics;

namespace FruitVolley.Engine;

/// <summary>The stretches of a frame whose cost <see cref="FramePhases"/> keeps apart.</summary>
public enum FramePhase
{
    /// <summary>Reading input, the modules' work right after it and the starts of new components.</summary>
    Input,
    /// <summary>The simulation of every fixed step (3D and 2D).</summary>
    PhysicsStep,
    /// <summary>Building contact and trigger reports and running their handlers.</summary>
    ContactReports,
    /// <summary>Per-step and per-frame updates of components.</summary>
    GameUpdates,
    /// <summary>Timed routines and delayed calls.</summary>
    Routines,
    /// <summary>Late updates, late module work (cameras) and the end of the frame (destructions, scene changes).</summary>
    LateWork,
    /// <summary>UI layout and pointer events.</summary>
    Ui,
    /// <summary>Drawing, when the frame draws.</summary>
    Render,
}

/// <summary>
/// Where the time of a frame goes, phase by phase, summed over the frames run while <see cref="Enabled"/>
/// (for the --report line). The frame switches from phase to phase; each switch reads the clock once, so
/// the phases of a frame add up to the whole frame.
/// </summary>
public sealed class FramePhases
{
    public static readonly string[] Names = { "input", "physics step", "contact reports", "game updates", "routines", "late work", "ui", "render" };

    readonly long[] _ticks = new long[Names.Length];
    FramePhase _current;
    long _since;

    public bool Enabled { get; set; }
    /// <summary>Frames measured so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Mean milliseconds per measured frame spent in that phase.</summary>
    public double MeanMs(FramePhase phase) =>
        Frames == 0 ? 0 : _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;

    public void Reset()
    {
        Array.Clear(_ticks);
        Frames = 0;
    }

    internal void BeginFrame()
    {
        if (!Enabled) return;
        _current = FramePhase.Input;
        _since = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes the running phase and opens <paramref name="phase"/>; returns the one that was running, to switch back to.</summary>
    internal FramePhase Switch(FramePhase phase)
    {
        var was = _current;
        if (!Enabled || phase == was) return was;
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)was] += now - _since;
        _since = now;
        _current = phase;
        return was;
    }

    internal void EndFrame()
    {
        if (!Enabled) return;
        _ticks[(int)_current] += Stopwatch.GetTimestamp() - _since;
        Frames++;
    }
}

public sealed partial class World
{
    /// <summary>The cost of each phase of the frame, measured while enabled.</summary>
    public FramePhases Phases { get; } = new();
}
