namespace FruitVolley.Engine.Tests;

public static class Allocations
{
    /// <summary>
    /// Bytes a piece of steady work allocates on this thread: the fewest of three runs. A real per-frame
    /// allocation shows in every run; the runtime's own occasional bytes (a method re-compiled at a higher
    /// tier while the suite runs) show in one run at most.
    /// </summary>
    public static long Of(Action work)
    {
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
