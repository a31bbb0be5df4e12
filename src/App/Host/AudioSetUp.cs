using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

/// <summary>The mixer as the player's settings and the command line want it, before the first frame and after the last.</summary>
public static class AudioSetUp
{
    public static void Start(World world, AppOptions options)
    {
        ApplyVolumes(world);
        world.Settings.Changed.Subscribe(() => ApplyVolumes(world));
        // --audio-out: mix what would have played into a WAV file, written when the run ends.
        if (options.AudioOut != null) world.Audio.StartRecording();
        // Every clip once at start (about half a second on all cores), so the first merge does not stall a frame.
        if (!options.Headless) GameSounds.MakeAll();
    }

    /// <summary>The player's volume settings on the mixer.</summary>
    internal static void ApplyVolumes(World world)
    {
        var s = world.Settings;
        world.Audio.MasterVolume = s.MasterVolume;
        world.Audio.MusicVolume = s.MusicVolume;
        world.Audio.EffectsVolume = s.EffectsVolume;
    }

    /// <summary>Saves what the run recorded, if asked.</summary>
    public static void Finish(World world, AppOptions options)
    {
        if (options.AudioOut == null) return;
        try { world.Audio.SaveRecording(options.AudioOut); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"could not write {options.AudioOut}: {e.Message}");
        }
    }
}
