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
public sealed class FramePhases : StretchClock
{
    public static readonly string[] Names = { "input", "physics step", "contact reports", "game updates", "routines", "late work", "ui", "render" };

    public FramePhases() : base(Names.Length) { }

    /// <summary>Mean milliseconds per measured frame spent in that phase.</summary>
    public double MeanMs(FramePhase phase) => Mean((int)phase);

    internal void BeginFrame() => Begin((int)FramePhase.Input);

    /// <summary>Closes the running phase and opens <paramref name="phase"/>; returns the one that was running, to switch back to.</summary>
    internal FramePhase Switch(FramePhase phase) => (FramePhase)Switch((int)phase);

    internal void EndFrame() => End();
}

public sealed partial class World
{
    /// <summary>The cost of each phase of the frame, measured while enabled.</summary>
    public FramePhases Phases { get; } = new();
}
