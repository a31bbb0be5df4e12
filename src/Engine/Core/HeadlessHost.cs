using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Drives a world frame by frame with a fixed frame time and scripted pointer input, for tests and headless
/// runs: press, move and release the pointer between frames, then run frames or seconds of game time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Seconds per frame (before the clock's clamp).</summary>
    public float FrameTime { get; set; }

    public HeadlessHost(World? world = null, float frameTime = 1f / 60f)
    {
        World = world ?? new World();
        World.InputSource = Input;
        FrameTime = frameTime;
    }

    public void Frame() => World.Frame(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.Frame(FrameTime);
    }

    /// <summary>Runs frames until at least this many seconds of game time have passed since the call.</summary>
    public void RunSeconds(double seconds)
    {
        double end = World.Time.GameTimeExact + seconds - 1e-9;
        while (World.Time.GameTimeExact < end) World.Frame(FrameTime);
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when maxFrames pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(FrameTime);
        }
        return condition();
    }

    public void MoveTo(Vector2 screenPixels) => Input.MoveTo(screenPixels);
    public void Press(Vector2 screenPixels) => Input.Press(screenPixels);
    public void Release() => Input.Release();

    /// <summary>Press in one frame, release in the next.</summary>
    public void Click(Vector2 screenPixels)
    {
        Input.Press(screenPixels);
        Frame();
        Input.Release();
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> over the given frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        Input.Press(from);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }
        Input.Release();
        Frame();
    }

    public void Dispose() => World.Dispose();
}
