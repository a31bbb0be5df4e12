using FruitVolley.Engine;

namespace FruitVolley.Tests;

/// <summary>
/// Runs a test world's frames at a fixed frame time: a number of frames, a stretch of game time (as many whole
/// frames as cover it), or until a condition holds. Counted in frames, not read off the clock, so a paused game
/// (time scale 0) cannot keep a test running forever.
/// </summary>
static class TestFrames
{
    public const float Sixtieth = 1f / 60f;

    public static void Run(World world, int frames, float dt = Sixtieth)
    {
        for (int i = 0; i < frames; i++) world.Frame(dt);
    }

    /// <summary>Whole frames covering <paramref name="seconds"/>; a hair over a whole number (float steps) is that number.</summary>
    public static int FramesIn(float seconds, float dt) => Math.Max(0, (int)MathF.Ceiling(seconds / dt - 1e-3f));

    public static void RunFor(World world, float seconds, float dt = Sixtieth) => Run(world, FramesIn(seconds, dt), dt);

    /// <summary>Runs frames until the condition holds (checked before each frame and at the end); false when it never did.</summary>
    public static bool RunUntil(World world, Func<bool> condition, int maxFrames, float dt = Sixtieth)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            world.Frame(dt);
        }
        return condition();
    }
}
