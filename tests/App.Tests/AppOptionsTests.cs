/*
 * Pins down the command line: which options are read, their defaults, the exact message for a bad
 * one, and the exit codes of the whole program. The parsing tests call AppOptions.Parse directly,
 * which gives either options or a one-line error. The last two run Program.Main, the final one
 * against a small content folder that it breaks and repairs step by step.
 */
using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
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
        // The value -7 starts with a dash and must still be taken as the seed, not as another
        // option.
        Assert.Equal(-7, o.Seed);
        Assert.Equal("out.wav", o.AudioOut);
    }

    [Fact]
    public void The_monkey_is_a_flag_of_its_own()
    {
        Assert.True(AppOptions.Parse(new[] { "--monkey", "--seed", "1" }, out _)!.Monkey);
        Assert.False(AppOptions.Parse(new[] { "--autoplay" }, out _)!.Monkey);
    }

    /// <summary>
    /// Covers an empty command line first, then the "--name=value" spelling and a frame time given
    /// as a fraction.
    /// </summary>
    [Fact]
    public void Defaults_and_the_other_spellings()
    {
        var o = AppOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal(0, o.Scene);
        Assert.False(o.Headless);
        Assert.Equal(1f / 60f, o.Dt);
        // Null means the option was not given, which keeps it apart from an explicit 0; both
        // --frames and --seed accept 0 as a real value.
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        var p = AppOptions.Parse(new[] { "--dt=1/30", "--frames=5" }, out _)!;
        // Compared without a tolerance, so "1/30" has to come out as the very same float as 1f /
        // 30f.
        Assert.Equal(1f / 30f, p.Dt);
        Assert.Equal(5, p.Frames);
    }

    /// <summary>
    /// Each case is one command line and its full message, so rewording a message in the parser
    /// means changing it here too. The cases sit on the edges of the ranges: 0 is refused for --dt,
    /// 1/0 and NaN are no usable frame time, 99999999999 is beyond the 32-bit limit of 2147483647,
    /// and --monkey with --autoplay fails although each is valid alone.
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
    [InlineData("--icon-size 8", "--icon-size needs a size in pixels from 16 to 1024, got '8'")]
    public void A_bad_option_gets_a_one_line_reason(string commandLine, string expected)
    {
        // Splitting at spaces turns "--frames abc" into two arguments, so a case here cannot hold
        // a value with a space in it.
        var o = AppOptions.Parse(commandLine.Split(' '), out var error);
        Assert.Null(o);
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Bad arguments end with 2, while content that cannot be loaded ends with 1 in the test below,
    /// so a caller can tell the two apart.
    /// </summary>
    [Fact]
    public void A_bad_option_exits_with_code_2() => Assert.Equal(2, Program.Main(new[] { "--frames", "many" }));

    [Fact]
    public void Content_points_the_validator_and_the_game_at_another_folder()
    {
        using var folder = new TempFolder("fv-mod");
        var dir = folder.Path;
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The smallest content this test needs to pass: a build list with one scene, a menu
        // holding only a camera, and an empty text table for each language.
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": ["0-Menu.json"] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "0-Menu.json"), """{ "objects": [ { "name": "Main Camera" } ] }""");
        Directory.CreateDirectory(Path.Combine(content, "text"));
        foreach (var language in UserSettings.Languages) File.WriteAllText(Path.Combine(content, "text", language + ".json"), "{}");
        // Puts the same content and store folders behind every command, so each run writes its log
        // where the test reads it.
        string[] Args(params string[] more) => more.Concat(new[] { "--content", content, "--store", Path.Combine(dir, "store") }).ToArray();
        Assert.Equal(0, Program.Main(Args("--validate")));
        Assert.Equal(0, Program.Main(Args("--headless", "--frames", "2")));

        // A main menu that does not load leaves no game to play: an error and a non-zero exit, not an empty world.
        File.WriteAllText(Path.Combine(content, "scenes", "0-Menu.json"), """{ "objects": [ { "name": "Main Camera", "position": [0, """);
        Assert.Equal(1, Program.Main(Args("--headless", "--frames", "2")));
        Assert.Contains("the main menu (content/scenes/0-Menu.json) could not be loaded", File.ReadAllText(Path.Combine(dir, "store", "fruitvolley.log")));
        // The menu is made whole again so that the failures below can come only from the empty
        // scene list.
        File.WriteAllText(Path.Combine(content, "scenes", "0-Menu.json"), """{ "objects": [ { "name": "Main Camera" } ] }""");

        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [] }""");
        Assert.Equal(1, Program.Main(Args("--validate")));
        Assert.Equal(1, Program.Main(Args("--headless", "--frames", "2")));
        var log = File.ReadAllText(Path.Combine(dir, "store", "fruitvolley.log"));
        Assert.Contains("content/build.json: scenes: the list is empty", log);
        // The error has to name the file at fault, not an option that was never given.
        Assert.DoesNotContain("--scene", log);
    }
}
