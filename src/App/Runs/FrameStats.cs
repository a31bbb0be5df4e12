using System.Diagnostics;
using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>Wall-clock cost of each frame, for the --report line (mean and 99th percentile).</summary>
public sealed class FrameStats
{
    float[] _ms = new float[1024];
    long _begin, _allocBegin, _allocated, _drawCalls;

    public int Count { get; private set; }
    /// <summary>Frames told steady so far (window runs), and the bytes of ours they allocated.</summary>
    public int SteadyFrames => _steadyFrames;
    public long SteadyBytes => _steadyBytes;

    // Steady frames, as the level benchmark counts them: past the first 10 s (pools and caches reach their size
    // then), and not at or just after something came into play or went (see PlayMark).
    const int WarmUpFrames = 600, Aftermath = 3;
    World? _world;
    PlayMark _mark;
    long _engineBegin, _steadyBytes;
    int _sinceEvent, _steadyFrames;

    /// <summary>Starts a frame; with <paramref name="world"/> its steady frames are told apart (window runs).</summary>
    public void BeginFrame(World? world = null)
    {
        _world = world;
        if (world != null)
        {
            _mark = PlayMark.Of(world);
            _engineBegin = world.PhysicsLibraryBytes;
        }
        _allocBegin = GC.GetAllocatedBytesForCurrentThread();
        _begin = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame; <paramref name="drawCalls"/> is what the renderer issued (0 headless).</summary>
    public void EndFrame(int drawCalls = 0)
    {
        float ms = (float)Stopwatch.GetElapsedTime(_begin).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocBegin;
        _allocated += bytes;
        if (_world is { } world)
        {
            bool happened = PlayMark.Of(world) != _mark;
            _sinceEvent = happened ? 0 : _sinceEvent + 1;
            if (Count >= WarmUpFrames && _sinceEvent > Aftermath)
            {
                // Ours: what the physics libraries allocate inside their own steps is not.
                _steadyBytes += bytes - (world.PhysicsLibraryBytes - _engineBegin);
                _steadyFrames++;
            }
        }
        _drawCalls += drawCalls;
        if (Count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        _ms[Count++] = ms;
    }

    public double MeanMs()
    {
        if (Count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < Count; i++) sum += _ms[i];
        return sum / Count;
    }

    /// <summary>The cost that 99 % of frames stay at or under (nearest rank).</summary>
    public double PercentileMs(double percent)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * Count);
        return sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    /// <summary>Puts frames, mean, p99 and the mean of each phase of a frame first in the world's report and the logged errors last; the parts' figures sit between.</summary>
    public static void Reserve(RunReport report)
    {
        report.Set("frames", 0);
        report.Set("mean", 0, FigureStyle.Milliseconds);
        report.Set("p99", 0, FigureStyle.Milliseconds);
        foreach (var name in FramePhases.Names) report.Set(name, 0, FigureStyle.Milliseconds);
        report.Set("draw calls/frame", 0, FigureStyle.Mean);
        report.Set("bytes/frame", 0);
    }

    /// <summary>Before a run's first frame: the figures reserved and, with --report, the phases of a frame timed.</summary>
    public static void Begin(World world, bool report)
    {
        Reserve(world.Report);
        world.Phases.Enabled = report;
    }

    /// <summary>After the run: the scene it ended in ("scene 3", once there are scenes at all), the figures, and the report line printed.</summary>
    public void Print(World world)
    {
        if (world.ActiveSceneIndex >= 0) world.Report.Set("scene", world.ActiveSceneIndex);
        if (world.FindModule<AudioSystem>() is { IsRecording: true } audio) AudioLevels(world.Report, audio);
        Fill(world.Report, world.Log, world.Phases, world.FindModule<RenderWorld>()?.Stages);
        Console.Out.WriteLine(world.Report.Line());
        Console.Out.Flush();
    }

    /// <summary>
    /// Fills the figures; the phase means come from <paramref name="phases"/>, and where frames were drawn the
    /// mesh drawing's stage means ("render cull" and on) from <paramref name="stages"/>.
    /// </summary>
    public void Fill(RunReport report, Logger log, FramePhases? phases = null, RenderStages? stages = null)
    {
        report.Set("frames", Count);
        report.Set("mean", MeanMs(), FigureStyle.Milliseconds);
        report.Set("p99", PercentileMs(99), FigureStyle.Milliseconds);
        report.Set("draw calls/frame", Count == 0 ? 0 : _drawCalls / (double)Count, FigureStyle.Mean);
        report.Set("bytes/frame", Count == 0 ? 0 : _allocated / Count);
        if (_steadyFrames > 0)
        {
            report.Set("steady frames", _steadyFrames);
            report.Set("steady bytes/frame", _steadyBytes / (double)_steadyFrames, FigureStyle.Mean);
        }
        if (phases != null)
            for (int i = 0; i < FramePhases.Names.Length; i++)
                report.Set(FramePhases.Names[i], phases.MeanMs((FramePhase)i), FigureStyle.Milliseconds);
        if (stages is { Frames: > 0 })
            for (int i = 0; i < RenderStages.Names.Length; i++)
                report.Set("render " + RenderStages.Names[i], stages.MeanMs((RenderStage)i), FigureStyle.Milliseconds);
        report.Remove("errors");
        report.Set("errors", log.ErrorCount);
    }

    /// <summary>With --audio-out: the peak and RMS of what was recorded, in dBFS (silence counts as −120).</summary>
    static void AudioLevels(RunReport report, AudioSystem audio)
    {
        var (peak, rms) = audio.RecordedLevels;
        report.Set("audioPeakDb", Math.Max(-120, peak), FigureStyle.Decibels);
        report.Set("audioRmsDb", Math.Max(-120, rms), FigureStyle.Decibels);
    }
}
