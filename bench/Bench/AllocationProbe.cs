using FruitVolley.Engine;

namespace FruitVolley.Bench;

/// <summary>
/// Splits what the main thread allocates during a frame by phase: two modules, one running first and one
/// last in every module phase, read the allocation counter, so the bytes between marks belong to that stretch.
/// </summary>
public sealed class AllocationProbe
{
    public static readonly string[] Segments =
    {
        "input poll", "modules after input", "starts and per-step updates", "physics and 2D physics steps",
        "per-frame updates, routines, delayed calls, late updates", "modules late (cameras, UI layout)",
        "destructions and scene changes", "modules end of frame", "after the last module",
    };

    /// <summary>Bytes per stretch of the frame last run.</summary>
    public readonly long[] Frame = new long[Segments.Length];
    /// <summary>Sums over the frames added with <see cref="AddFrameTo"/>.</summary>
    public readonly long[] Quiet = new long[Segments.Length], Busy = new long[Segments.Length];
    long _mark;

    public static AllocationProbe Attach(World world)
    {
        var probe = new AllocationProbe();
        world.Module<First>().Probe = probe;
        world.Module<Last>().Probe = probe;
        return probe;
    }

    public void BeginFrame() { Array.Clear(Frame); _mark = GC.GetAllocatedBytesForCurrentThread(); }
    public void EndFrame() => Close(Segments.Length - 1);

    public void AddFrameTo(long[] totals)
    {
        for (int i = 0; i < Frame.Length; i++) totals[i] += Frame[i];
    }

    /// <summary>"stretch: bytes" for every stretch of the last frame that allocated.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        for (int i = 0; i < Frame.Length; i++) if (Frame[i] != 0) parts.Add($"{Segments[i]}: {Frame[i]}");
        return string.Join(", ", parts);
    }

    void Close(int segment)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        Frame[segment] += now - _mark;
        _mark = now;
    }

    sealed class First : WorldModule
    {
        public AllocationProbe Probe = null!;
        public override int Order => int.MinValue;
        protected internal override void AfterInput() => Probe.Close(0);
        protected internal override void Step(float dt) => Probe.Close(2);
        protected internal override void LateFrame() => Probe.Close(4);
        protected internal override void EndFrame() => Probe.Close(6);
    }

    sealed class Last : WorldModule
    {
        public AllocationProbe Probe = null!;
        public override int Order => int.MaxValue;
        protected internal override void AfterInput() => Probe.Close(1);
        protected internal override void Step(float dt) => Probe.Close(3);
        protected internal override void LateFrame() => Probe.Close(5);
        protected internal override void EndFrame() => Probe.Close(7);
    }
}
