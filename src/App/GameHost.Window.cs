using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App;

public sealed partial class GameHost
{
    partial void RunWindow(ref int? exitCode) => exitCode = WindowRunner.Run(World, Options);

    partial void SetUpModules()
    {
        // --audio-out: mix what would have played into a WAV file, written when the run ends.
        if (Options.AudioOut != null) World.Audio.StartRecording();
        // Every clip once at start (about half a second on all cores), so the first merge does not stall a frame.
        if (!Options.Headless) GameSounds.MakeAll();
        // --autoplay: the built-in player takes the pointer, in a window as headless.
        if (Options.Autoplay) World.InputSource = new Autoplayer(Seed);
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
