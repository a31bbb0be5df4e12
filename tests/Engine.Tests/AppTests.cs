/*
 * Checks the program from its command line down: how AppOptions reads arguments, which exit code
 * Program.Main gives, when HeadlessRunner stops and what the report line holds. Most tests run in
 * this process and use a temporary folder as content or store, deleted in a finally block.
 * HeadlessRunTests shares a collection because the game keeps static state. SeededRunRepeatTests
 * instead starts the built program twice as child processes and compares the play figures of their
 * reports.
 */
using System.Text;
using FruitVolley.App;

namespace FruitVolley.Engine.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Values follow their option as the next argument, and "-7" shows that a value may itself
        // begin with a dash.
        var o = AppOptions.Parse(new[]
        {
            "--scene", "3", "--headless", "--dt", "0.02", "--frames", "120", "--seconds", "2.5",
            "--screenshot", "shot.png", "--store", "/tmp/fv", "--content", "mods/content", "--seed", "-7", "--report", "--validate",
            "--autoplay", "--audio-out", "out.wav",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(3, o.Scene);
        Assert.True(o.Headless && o.Report && o.Validate && o.Autoplay);
        Assert.Equal(0.02f, o.Dt);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal("/tmp/fv", o.StoreDir);
        Assert.Equal("mods/content", o.ContentDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("out.wav", o.AudioOut);
    }

    [Fact]
    public void The_monkey_is_a_flag_of_its_own()
    {
        // Autoplay alone must leave Monkey off; the two given together are refused, as the table
        // of bad options shows.
        Assert.True(AppOptions.Parse(new[] { "--monkey", "--seed", "1" }, out _)!.Monkey);
        Assert.False(AppOptions.Parse(new[] { "--autoplay" }, out _)!.Monkey);
    }

    [Fact]
    public void Defaults_and_the_other_spellings()
    {
        var o = AppOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal(0, o.Scene);
        Assert.False(o.Headless);
        Assert.Equal(1f / 60f, o.Dt);
        // Null means "not given", which has to stay distinct from 0: "--frames 0" is a valid
        // request to run no frames at all.
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        // An option also takes its value after an equals sign, and --dt accepts a fraction, so
        // 1/30 need not be rounded to a decimal.
        var p = AppOptions.Parse(new[] { "--dt=1/30", "--frames=5" }, out _)!;
        Assert.Equal(1f / 30f, p.Dt);
        Assert.Equal(5, p.Frames);
    }

    /// <summary>
    /// The rows are split at spaces, so an argument here cannot contain one. A value that is
    /// present but out of range is quoted back in the reason: "-3" is taken as the value of
    /// --frames, and 99999999999 is beyond the 32-bit limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames needs a whole number from 0, got 'abc'")]
    [InlineData("--frames -3", "--frames needs a whole number from 0, got '-3'")]
    [InlineData("--scene 1.5", "--scene needs a build index (a whole number from 0), got '1.5'")]
    [InlineData("--dt 0", "--dt needs a frame time in seconds above 0, got '0'")]
    [InlineData("--dt 1/0", "--dt needs a frame time in seconds above 0, got '1/0'")]
    [InlineData("--dt NaN", "--dt needs a frame time in seconds above 0, got 'NaN'")]
    [InlineData("--seconds -1", "--seconds needs a number of seconds from 0, got '-1'")]
    [InlineData("--seed 99999999999", "--seed needs a 32-bit whole number, got '99999999999'")]
    [InlineData("--headless=yes", "--headless takes no value (got 'yes')")]
    [InlineData("--content", "--content needs a value")]
    [InlineData("--fps 60", "unknown option '--fps' (see --help)")]
    [InlineData("level1", "unexpected argument 'level1' (see --help)")]
    [InlineData("--monkey --autoplay", "--autoplay and --monkey both want the pointer; give one of them")]
    public void A_bad_option_gets_a_one_line_reason(string commandLine, string expected)
    {
        // Parse gives either options and a null error, or null options and one reason; callers can
        // test either side.
        var o = AppOptions.Parse(commandLine.Split(' '), out var error);
        Assert.Null(o);
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Code 2 is for a bad command line; the next test expects 1 for bad content and 0 for success.
    /// </summary>
    [Fact]
    public void A_bad_option_exits_with_code_2() => Assert.Equal(2, Program.Main(new[] { "--frames", "many" }));

    [Fact]
    public void Content_points_the_validator_and_the_game_at_another_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fv-mod-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(dir, "content");
        try
        {
            // The smallest content that passes: a build list with one scene, named relative to the
            // scenes folder, and that scene with a single object.
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": ["0-Menu.json"] }""");
            File.WriteAllText(Path.Combine(content, "scenes", "0-Menu.json"), """{ "objects": [ { "name": "Main Camera" } ] }""");
            // The store is redirected along with the content, so these runs leave the real saved
            // data alone and their log can be read back below.
            string[] Args(params string[] more) => more.Concat(new[] { "--content", content, "--store", Path.Combine(dir, "store") }).ToArray();
            Assert.Equal(0, Program.Main(Args("--validate")));
            Assert.Equal(0, Program.Main(Args("--headless", "--frames", "2")));

            // With an empty scene list both the validator and the game must fail with 1, not just
            // the validator.
            File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [] }""");
            Assert.Equal(1, Program.Main(Args("--validate")));
            Assert.Equal(1, Program.Main(Args("--headless", "--frames", "2")));
            var log = File.ReadAllText(Path.Combine(dir, "store", "fruitvolley.log"));
            Assert.Contains("content/build.json: scenes: the list is empty", log);
            // Scene 0 is the default and cannot exist in an empty list, but the user never typed
            // --scene, so the log has to blame the list and not that option.
            Assert.DoesNotContain("--scene", log);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>Runs the real game in this process: its managers and class events are one per process, so nothing else runs meanwhile.</summary>
[Collection("scene singletons")]
public class HeadlessRunTests
{
    /// <summary>
    /// Counts the frames a component really receives, and adds one "ticks" per frame to the report
    /// so that a figure from outside the runner can be looked for there.
    /// </summary>
    sealed class FrameCounter : Component
    {
        public int frames;
        protected internal override void OnFrame()
        {
            frames++;
            World.Report.Add("ticks");
        }
    }

    /// <summary>
    /// The limit reached first wins: 1 s at 0.25 is 4 frames, 1 s at the default 1/60 is 60, and 3
    /// frames come long before 10 s. Summing 1/60 in floating point must not add or lose a frame.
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
        Assert.Equal(frames, counter.frames);
        Assert.Equal(frames, world.Time.FrameCount);
    }

    [Fact]
    public void The_report_line_starts_with_frame_costs_ends_with_errors_and_carries_other_figures_between()
    {
        var options = AppOptions.Parse(new[] { "--frames", "5", "--report" }, out _)!;
        using var world = new World();
        world.CreateObject("Counter").AddComponent<FrameCounter>();
        // Logged before the run starts, and still counted in the report's errors.
        world.Log.Error("one thing went wrong");
        HeadlessRunner.Run(world, options);
        var line = world.Report.Line();
        // Times and bytes vary by machine and are matched by shape only; the counts are exact,
        // with five frames giving five ticks.
        Assert.Matches(@"^report: frames 5, mean \d+\.\d{3} ms, p99 \d+\.\d{3} ms, draw calls/frame 0, bytes/frame \d+, ticks 5, errors 1$", line);
    }

    [Fact]
    public void The_program_runs_empty_frames_headless_and_keeps_its_log_beside_the_saved_data()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fv-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // Unreadable progress must not stop the game: the run still exits with 0, the error
            // names the file, and one progress.corrupt copy is left in the folder.
            File.WriteAllText(Path.Combine(dir, "progress.json"), "{broken");
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--store", dir, "--seed", "5" }));
            var log = File.ReadAllText(Path.Combine(dir, "fruitvolley.log"));
            Assert.Contains("[error] saved progress " + Path.Combine(dir, "progress.json"), log);
            Assert.Single(Directory.GetFiles(dir, "progress.corrupt-*.json"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_scene_named_on_the_command_line_opens_even_when_this_store_has_not_unlocked_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fv-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = AppOptions.Parse(new[] { "--headless", "--scene", "3", "--store", dir }, out _)!;
            using var host = GameHost.Create(options);
            Assert.Null(host.Start());
            // The scene is checked after two frames, so a locked level that sent the player
            // elsewhere once play began would be noticed.
            host.World.Frame(1f / 60f);
            host.World.Frame(1f / 60f);
            Assert.Equal(3, host.World.ActiveSceneIndex);
            Assert.Equal(1, FruitVolley.Game.qel_GameManager._instance!.canGoScene); // nothing was unlocked for it
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

/// <summary>
/// Needs FruitVolley.App.dll beside the test assembly and a dotnet host. The game's statics live in
/// the child processes, so this class does not need the collection used above.
/// </summary>
public class SeededRunRepeatTests
{
    /// <summary>Runs the built program on its own, headless, in a fresh save folder; returns its standard output.</summary>
    static string RunProgram(string arguments)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fv-seeded-" + Guid.NewGuid().ToString("N"));
        // Reuses the dotnet executable that runs the tests when there is one; under any other test
        // host it falls back to the dotnet found on the path.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FruitVolley.App.dll"));
        // Splitting at spaces means no argument passed in may contain one. The store folder is
        // added separately because a temporary path might.
        foreach (var a in arguments.Split(' ')) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--store");
        start.ArgumentList.Add(dir);
        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            // Both streams are drained at once so a full pipe cannot stall the program.
            StringBuilder output = new(), errors = new();
            // Handlers run on other threads, hence the lock. The end of a stream arrives as null
            // data, which only appends an empty line.
            process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // The wait with a limit can return before the output handlers have finished, so the
            // wait without one further down is needed before either builder is read.
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the program did not finish: {arguments}");
            }
            process.WaitForExit(); // the last lines of both streams
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {errors}");
            return output.ToString();
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The report line less its frame costs, which vary with the machine.</summary>
    static string PlayFigures(string output)
    {
        // Skips everything up to the bytes figure and keeps the rest: "..., bytes/frame 12, ticks
        // 5, errors 1" gives "ticks 5, errors 1". The trim removes a carriage return, which the
        // dot would otherwise take in.
        var m = System.Text.RegularExpressions.Regex.Match(output, @"^report: .*?bytes/frame \d+, (.*)$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(m.Success, $"no report line in: {output}");
        return m.Groups[1].Value.TrimEnd();
    }

    [Fact]
    public async Task Two_processes_playing_the_first_level_with_one_seed_end_alike()
    {
        // Separate processes: hash seeds and object addresses differ between them, as they do between two launches.
        const string args = "--headless --autoplay --scene 1 --seed 4 --seconds 180 --report";
        // The two run side by side, which works because RunProgram gives each its own store
        // folder.
        var runs = await Task.WhenAll(Task.Run(() => RunProgram(args)), Task.Run(() => RunProgram(args)));
        var first = PlayFigures(runs[0]);
        var second = PlayFigures(runs[1]);
        // Guards against an empty success: two runs in which nothing was played would also be
        // equal.
        Assert.Contains("launched", first);
        Assert.Equal(first, second);
    }
}
