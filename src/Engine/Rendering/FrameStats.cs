using System.Diagnostics;
using System.Globalization;

namespace FruitVolley.Engine;

/// <summary>
/// Per-frame figures for the exit report: frame cost (wall time of the frame's work, not the sleep), draw
/// calls and bytes allocated on the main thread. Call <see cref="BeginFrame"/> and <see cref="EndFrame"/> around each frame.
/// </summary>
public sealed class FrameStats
{
    double[] _costs = new double[1024];
    long _frames, _drawCalls, _bytes;
    long _startTicks, _startBytes;

    public long Frames => _frames;
    public double MeanMs => _frames == 0 ? 0 : Sum() / _frames;
    public double DrawCallsPerFrame => _frames == 0 ? 0 : (double)_drawCalls / _frames;
    public double BytesPerFrame => _frames == 0 ? 0 : (double)_bytes / _frames;

    public void BeginFrame()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame(int drawCalls)
    {
        double ms = Stopwatch.GetElapsedTime(_startTicks).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (_frames == _costs.Length) Array.Resize(ref _costs, _costs.Length * 2);
        _costs[_frames++] = ms;
        _drawCalls += drawCalls;
        _bytes += bytes;
    }

    /// <summary>The frame cost that 99 % of frames stay within.</summary>
    public double PercentileMs(double p)
    {
        if (_frames == 0) return 0;
        var sorted = _costs.AsSpan(0, (int)_frames).ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    double Sum()
    {
        double s = 0;
        for (long i = 0; i < _frames; i++) s += _costs[i];
        return s;
    }

    /// <summary>"frames 120, frame 1.23 ms mean, 2.50 ms p99, 14.0 draw calls/frame, 0 B/frame".</summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "frames {0}, frame {1:0.00} ms mean, {2:0.00} ms p99, {3:0.0} draw calls/frame, {4:0} B/frame",
        _frames, MeanMs, PercentileMs(99), DrawCallsPerFrame, BytesPerFrame);
}
