using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>When a run stops: after --frames frames or --seconds of game time, whichever comes first. Both runners ask here.</summary>
public static class RunLimits
{
    /// <summary>True once <paramref name="framesDone"/> frames have run and the run should take no more.</summary>
    public static bool Reached(World world, AppOptions options, long framesDone)
    {
        if (options.Frames is long max && framesDone >= max) return true;
        // Game time adds up frame times in doubles: a hair under the mark after 60 frames of 1/60 s is the mark.
        if (options.Seconds is float s && world.Time.GameTimeExact >= s - 1e-6) return true;
        return false;
    }
}
