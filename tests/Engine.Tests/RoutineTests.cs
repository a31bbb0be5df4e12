/*
 * Checks when routines start, wait, resume and end, counted in exact frames. A test starts one of
 * Runner's iterators, steps the world with Frame and then looks at a tick counter or a journal.
 * StartRoutine runs an iterator up to its first yield at once, and later steps happen inside
 * Frame, so expected counts include one step made before any frame.
 */
using System.Collections;

namespace FruitVolley.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Supplies the routines under test. Inside a step, Time.FrameCount is the number of frames
    /// already finished, so the notes add 1 to name the frame that is running.
    /// </summary>
    sealed class Runner : Component
    {
        public int ticks;
        public Journal journal = new();

        public IEnumerator Tick()
        {
            // Counts before it yields, so ticks equals the number of steps taken, including the
            // one made on starting.
            while (true) { ticks++; yield return null; }
        }

        public IEnumerator WaitThenNote(float seconds)
        {
            journal.Add("waiting");
            yield return Wait.Seconds(seconds);
            journal.Add($"woke at frame {Time.FrameCount + 1}");
        }

        public IEnumerator Frames(string name, int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            journal.Add($"{name} done in frame {Time.FrameCount + 1}");
        }

        public IEnumerator Outer()
        {
            journal.Add("outer starts");
            // Yielding the handle of another routine suspends this one until that routine is done.
            yield return StartRoutine(Frames("inner", 2));
            journal.Add($"outer resumes in frame {Time.FrameCount + 1}");
        }
    }

    /// <summary>
    /// The world goes back to the caller, which has to dispose it; the tests do so with a using
    /// variable.
    /// </summary>
    static (World, Runner) Make()
    {
        var world = new World();
        var runner = world.CreateObject("Runner").AddComponent<Runner>();
        return (world, runner);
    }

    [Theory]
    [InlineData(0.1f, 0.02f, 5)]     // five single-precision frames fall a hair short of 0.1 s
    [InlineData(0.5f, 1 / 60f, 30)]
    [InlineData(3f, 1 / 60f, 180)]
    [InlineData(0.1f, 0.03f, 4)]     // a wait that ends between frames ends in the next one
    public void A_wait_ends_in_the_frame_that_reaches_its_time(float seconds, float dt, int frame)
    {
        var (world, r) = Make();
        using var _ = world;
        world.Frame(dt);
        r.StartRoutine(r.WaitThenNote(seconds));
        long started = world.Time.FrameCount;
        // Runs two frames past the expected one. The note names its own frame, so waking early or
        // late gives a different line and fails.
        for (int i = 0; i < frame + 2; i++) world.Frame(dt);
        Assert.Contains($"woke at frame {started + frame}", r.journal.Lines);
    }

    [Fact]
    public void Hiding_ends_routines_and_showing_does_not_resume_them()
    {
        var (world, r) = Make();
        using var _ = world;
        var routine = r.StartRoutine(r.Tick());
        Assert.Equal(1, r.ticks); // runs to its first wait at once
        world.Frame(1 / 60f);
        world.Frame(1 / 60f);
        // One tick on starting and one for each of the two frames.
        Assert.Equal(3, r.ticks);

        r.Object.SetActive(false);
        // The routine is done as soon as SetActive returns, with no frame in between.
        Assert.True(routine.IsDone);
        r.Object.SetActive(true);
        world.Frame(1 / 60f);
        world.Frame(1 / 60f);
        Assert.Equal(3, r.ticks);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void Hiding_a_parent_ends_the_routines_of_its_children()
    {
        using var world = new World();
        var parent = world.CreateObject("Parent");
        var r = world.CreateObject("Child", parent.Transform).AddComponent<Runner>();
        var routine = r.StartRoutine(r.Tick());
        // Only the parent is switched off, so the end must reach the child's routine through the
        // hierarchy.
        parent.SetActive(false);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_routines_at_the_end_of_the_frame()
    {
        var (world, r) = Make();
        using var _ = world;
        var routine = r.StartRoutine(r.Tick());
        // Destroy takes effect at the end of the frame, so the next Frame still gives the routine
        // one step: 1 on starting plus 1 makes 2.
        r.Object.Destroy();
        world.Frame(1 / 60f);
        Assert.True(routine.IsDone);
        Assert.Equal(2, r.ticks); // it still ran in the frame of its destruction
    }

    [Fact]
    public void Routines_stop_by_handle_or_all_at_once()
    {
        var (world, r) = Make();
        using var _ = world;
        var a = r.StartRoutine(r.Tick());
        var b = r.StartRoutine(r.Tick());
        var c = r.StartRoutine(r.Tick());
        r.StopRoutine(b);
        Assert.True(b.IsDone);
        Assert.False(a.IsDone);
        world.Frame(1 / 60f);
        // Three first steps on starting, then one more each for the two routines still running.
        Assert.Equal(3 + 2, r.ticks);
        r.StopAllRoutines();
        Assert.True(a.IsDone && c.IsDone);
        world.Frame(1 / 60f);
        Assert.Equal(5, r.ticks);
    }

    // Started in frame 1 (game time = one frame), the routine wakes in the first frame whose game time has reached start + wait.
    [Theory]
    [InlineData(0.1f, 0.5f, 6)]
    [InlineData(1f / 60f, 1f, 61)]
    [InlineData(0.25f, 0.3f, 3)]
    [InlineData(0.02f, 0f, 2)]
    public void A_routine_waits_seconds_of_game_time(float dt, float wait, int wakeFrame)
    {
        var (world, r) = Make();
        using var _ = world;
        world.Frame(dt);
        r.StartRoutine(r.WaitThenNote(wait));
        // Stops one frame short of the wake, so the first assertion shows it is not early and the
        // second that it is not late. With steps of 0.25 and a wait of 0.3, the routine starts at
        // 0.25 and is due at 0.55: frame 2 reaches 0.5, frame 3 reaches 0.75 and wakes it. A wait
        // of 0 still takes until frame 2.
        for (int f = 2; f < wakeFrame; f++) world.Frame(dt);
        Assert.Equal(new[] { "waiting" }, r.journal.Lines);
        world.Frame(dt);
        Assert.Equal(new[] { "waiting", $"woke at frame {wakeFrame}" }, r.journal.Lines);
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_in_the_frame_the_other_ends()
    {
        var (world, r) = Make();
        using var _ = world;
        r.StartRoutine(r.Outer());
        // The inner routine yields first on starting and again in frame 1, then ends in frame 2.
        // The outer one must resume in that same frame, not one later; the two spare frames would
        // show any extra notes.
        for (int i = 0; i < 4; i++) world.Frame(1 / 60f);
        Assert.Equal(new[] { "outer starts", "inner done in frame 2", "outer resumes in frame 2" }, r.journal.Lines);
    }

    [Fact]
    public void A_routine_started_between_frames_takes_its_next_step_in_the_coming_frame()
    {
        var (world, r) = Make();
        using var _ = world;
        world.Frame(1 / 60f);
        // The single yield is used up on starting, between frames 1 and 2, so the routine finishes
        // in frame 2 without losing a frame.
        r.StartRoutine(r.Frames("one-frame", 1));
        world.Frame(1 / 60f);
        Assert.Equal(new[] { "one-frame done in frame 2" }, r.journal.Lines);
    }
}
