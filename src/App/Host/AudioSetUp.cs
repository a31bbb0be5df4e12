using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

public sealed partial class GameHost
{
    partial void RunWindow(ref int? exitCode) => exitCode = WindowRunner.Run(World, Options);

    partial void SetUpModules()
    {
        ApplyVolumes(World);
        World.Settings.Changed.Subscribe(() => ApplyVolumes(World));
        // --audio-out: mix what would have played into a WAV file, written when the run ends.
        if (Options.AudioOut != null) World.Audio.StartRecording();
        // Every clip once at start (about half a second on all cores), so the first merge does not stall a frame.
        if (!Options.Headless) GameSounds.MakeAll();
        // --autoplay: the built-in player takes the pointer, in a window as headless.
        if (Options.Autoplay) World.InputSource = new Autoplayer(Seed);
        // --monkey: random mouse, keys and gamepad under the desktop controls, to shake out crashes.
        if (Options.Monkey) World.InputSource = new DesktopControls(new Monkey(Seed));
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
    void FinishModules()
    {
        if (Options.AudioOut == null) return;
        try { World.Audio.SaveRecording(Options.AudioOut); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {Options.AudioOut}: {e.Message}");
        }
    }
}
