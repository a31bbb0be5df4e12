/*
 * Checks how World.Frame turns a frame time into fixed physics steps and into the DeltaTime and
 * GameTime that components read. Small probe components count the calls or note the time seen
 * inside a step.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class ClockTests
{
    sealed class StepCounter : Component
    {
        public int steps, frames;
        protected internal override void OnStep() => steps++;
        protected internal override void OnFrame() => frames++;
    }

    // Physics steps are 0.02 s of game time whatever the frame time; a long stall counts as 1/3 s.
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(5f, 1, 16)]
    [InlineData(0f, 10, 0)]
    public void Fixed_steps_follow_game_time(float dt, int frames, int steps)
    {
        using var world = new World();
        var c = world.CreateObject("C").AddComponent<StepCounter>();
        for (int i = 0; i < frames; i++) world.Frame(dt);
        // 60 frames of 1/60 s make 1 s, or 50 steps. A 5 s stall is cut to 1/3 s, which holds 16
        // whole steps of 0.02 s.
        Assert.Equal(steps, c.steps);
        Assert.Equal(frames, c.frames);
    }

    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(2f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Frame_time_is_clamped_and_game_time_is_its_sum(float dt, float expected)
    {
        using var world = new World();
        world.Frame(dt);
        world.Frame(dt);
        // Negative and NaN times count as 0, and GameTime adds up the clamped values: two frames
        // of 2 s make 2/3 s.
        Assert.Equal(expected, world.Time.DeltaTime, 6);
        Assert.Equal(2 * expected, world.Time.GameTime, 5);
    }

    sealed class StepTime : Component
    {
        public float seen;
        protected internal override void OnStep() => seen = Time.DeltaTime;
    }

    [Fact]
    public void Inside_a_step_the_frame_time_reads_as_the_step()
    {
        using var world = new World();
        var c = world.CreateObject("C").AddComponent<StepTime>();
        world.Frame(0.1f);
        Assert.Equal(GameClock.FixedStep, c.seen);
        // The step value applies only while steps run, and afterwards DeltaTime is the frame's own
        // 0.1 s again.
        Assert.Equal(0.1f, world.Time.DeltaTime);
    }
}
