using System.Diagnostics;
using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>Wall-clock cost of each frame, for the --report line (mean and 99th percentile).</summary>
public sealed class FrameStats
{
    float[] _ms = new float[1024];
    long _begin;

    public int Count { get; private set; }

    public void BeginFrame() => _begin = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        float ms = (float)Stopwatch.GetElapsedTime(_begin).TotalMilliseconds;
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

    /// <summary>Puts frames, mean and p99 first in the world's report and the logged errors last; the parts' figures sit between.</summary>
    public static void Reserve(RunReport report)
    {
        report.Set("frames", "0");
        report.Set("mean", "0 ms");
        report.Set("p99", "0 ms");
    }

    public void Fill(RunReport report, Logger log)
    {
        report.Set("frames", Count);
        report.Set("mean", Ms(MeanMs()));
        report.Set("p99", Ms(PercentileMs(99)));
        report.Remove("errors");
        report.Set("errors", log.ErrorCount);
    }

    static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + " ms";
}
