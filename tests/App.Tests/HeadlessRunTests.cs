/*
 * Runs the game headless inside the test process, at three depths: HeadlessRunner over a bare
 * World, GameHost with a named scene, and Program.Main with a full command line. Options come from
 * AppOptions.Parse, so the tests cover the command-line text as well as the run. Results are read
 * from the world's frame count and report line, or from the files left in the store folder.
 */
using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

/// <summary>Runs the real game in this process: its managers and class events are one per process, so nothing else runs meanwhile.</summary>
[Collection("scene singletons")]
public class HeadlessRunTests
{
    sealed class FrameCounter : Component
    {
        public int frames;
        protected override void OnFrame()
        {
            frames++;
            // Adds one per frame, which is why a five-frame run is expected to report "ticks 5".
            World.Report.Add("ticks");
        }
    }

    /// <summary>
    /// Whichever limit is reached first ends the run. One second at a step of 0.25 gives 4 frames,
    /// one second at the default step gives 60, and 3 frames are over long before 10 seconds of
    /// game time. Zero frames is a valid limit and runs none.
    /// </summary>
    [Theory]
    [InlineData("--frames 10", 10)]
    [InlineData("--seconds 1 --dt 0.25", 4)]
    [InlineData("--seconds 1", 60)]
    [InlineData("--seconds 10 --frames 3", 3)]
    [InlineData("--frames 0", 0)]
    public void A_headless_run_stops_at_its_frame_count_or_its_game_time(string commandLine, int frames)
    {
        var options = AppOptions.Parse(commandLine.Split(' '), out _)!;
        using var world = new World();
        var counter = world.CreateObject("Counter").AddComponent<FrameCounter>();
        Assert.Equal(0, HeadlessRunner.Run(world, options));
        // The component's own count and the world's clock must agree, so a frame that advanced
        // time without updating objects, or the reverse, would show.
        Assert.Equal(frames, counter.frames);
        Assert.Equal(frames, world.Time.FrameCount);
    }

    [Fact]
    public void The_report_line_starts_with_frame_costs_ends_with_errors_and_carries_other_figures_between()
    {
        var options = AppOptions.Parse(new[] { "--frames", "5", "--report" }, out _)!;
        using var world = new World();
        world.CreateObject("Counter").AddComponent<FrameCounter>();
        // Logged before the run begins, yet it must still be counted in "errors 1" at the end of
        // the line.
        world.Log.Error("one thing went wrong");
        HeadlessRunner.Run(world, options);
        var line = world.Report.Line();
        Assert.Matches(@"^report: frames 5, mean \d+\.\d{3} ms, p99 \d+\.\d{3} ms, input \d+\.\d{3} ms, physics step \d+\.\d{3} ms, contact reports \d+\.\d{3} ms, game updates \d+\.\d{3} ms, routines \d+\.\d{3} ms, late work \d+\.\d{3} ms, ui \d+\.\d{3} ms, render \d+\.\d{3} ms, draw calls/frame 0, bytes/frame \d+, ticks 5, errors 1$", line);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_that_records_its_sound_reports_the_peak_and_rms_it_recorded(bool recording)
    {
        var options = AppOptions.Parse(new[] { "--frames", "30", "--report" }, out _)!;
        using var world = new World();
        if (recording) world.Audio.StartRecording();
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        var loud = new float[44100];
        // A square wave that changes sign every 40 samples: samples 0 to 39 are 0.75, 40 to 79 are
        // -0.75. A square wave's RMS equals its peak, so both figures should come out close
        // together.
        for (int i = 0; i < loud.Length; i++) loud[i] = (i / 40 % 2 == 0 ? 1f : -1f) * 0.75f;
        source.clip = new AudioClip("square", loud);
        source.Play();
        source.PlayOneShot(new AudioClip("square too", loud)); // together at 1.5: over full scale before the limiter
        HeadlessRunner.Run(world, options);
        var line = world.Report.Line();
        if (!recording)
        {
            // Without StartRecording the figures must be absent altogether, not reported as zero
            // or silence.
            Assert.DoesNotContain("audioPeakDb", line);
            return;
        }
        var m = System.Text.RegularExpressions.Regex.Match(line, @", audioPeakDb (-?\d+\.\d\d), audioRmsDb (-?\d+\.\d\d),");
        Assert.True(m.Success, line);
        double peak = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double rms = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The range is an amplitude of about 0.87 to 0.89 of full scale, so the sum of 1.5 must
        // have been held just below 1. The RMS range reaches lower, to about 0.75, leaving room
        // for stretches quieter than the peak.
        Assert.InRange(peak, -1.2, -1.0);
        Assert.InRange(rms, -2.5, -1.0);
    }

    [Fact]
    public void The_program_runs_empty_frames_headless_and_keeps_its_log_beside_the_saved_data()
    {
        using var folder = new TempFolder("fv-app");
        var dir = folder.Path;
        Directory.CreateDirectory(dir);
        // Broken JSON must not stop the program: it still exits with 0, logs an error naming the
        // file, and leaves exactly one progress.corrupt file in the folder.
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{broken");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--store", dir, "--seed", "5" }));
        var log = File.ReadAllText(Path.Combine(dir, "fruitvolley.log"));
        Assert.Contains("[error] saved progress " + Path.Combine(dir, "progress.json"), log);
        Assert.Single(Directory.GetFiles(dir, "progress.corrupt-*.json"));
    }

    [Fact]
    public void The_scene_named_on_the_command_line_opens_even_when_this_store_has_not_unlocked_it()
    {
        using var folder = new TempFolder("fv-start");
        var dir = folder.Path;
        var options = AppOptions.Parse(new[] { "--headless", "--scene", "3", "--store", dir }, out _)!;
        using var host = GameHost.Create(options);
        Assert.Null(host.Start());
        host.World.Frame(1f / 60f);
        host.World.Frame(1f / 60f);
        Assert.Equal(3, host.World.ActiveSceneIndex);
        Assert.Equal(1, FruitVolley.Game.qel_GameManager._instance!.canGoScene); // nothing was unlocked for it
    }
}
