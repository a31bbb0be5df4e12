/*
 * Turns the argument list into one AppOptions object or a single line of error text. Parse walks
 * the arguments from left to right and sorts each name with IsFlag and TakesValue: flags are set
 * on the spot, while most valued options go through Apply, which checks the text and stores it.
 * Rules between options run after the loop, so their order on the command line does not matter. A
 * new option needs its name in IsFlag or TakesValue, a branch that stores it, and a line in Usage.
 */
using System.Globalization;

namespace FruitVolley.App;

/// <summary>The program's command line.</summary>
public sealed class AppOptions
{
    /// <summary>Build index to start at; the main menu is loaded first so its managers exist.</summary>
    public int Scene { get; set; }
    public bool Headless { get; set; }
    /// <summary>Frame time of headless runs.</summary>
    public float Dt { get; set; } = 1f / 60f;
    /// <summary>
    /// Null means the option was not given, which is different from 0, a value --frames accepts.
    /// </summary>
    public long? Frames { get; set; }
    public float? Seconds { get; set; }
    public string? Screenshot { get; set; }
    public string? StoreDir { get; set; }
    /// <summary>Another content folder to run (and validate) instead of the shipped one.</summary>
    public string? ContentDir { get; set; }
    public int? Seed { get; set; }
    public bool Report { get; set; }
    public bool Validate { get; set; }
    public bool Autoplay { get; set; }
    public bool Monkey { get; set; }
    public string? AudioOut { get; set; }
    /// <summary>Write the game's icon and exit (published builds take it): .ico, .icns, else PNG.</summary>
    public string? WriteIcon { get; set; }
    /// <summary>Pixel size of a PNG icon (--icon-size).</summary>
    public int IconSize { get; set; } = 256;
    public bool Help { get; set; }
    /// <summary>Record the session into this file.</summary>
    public string? Record { get; set; }
    /// <summary>Play this recording back instead of taking input.</summary>
    public string? Replay { get; set; }
    /// <summary>Play a recording of another build or content (or a damaged one, as far as it goes), with a warning.</summary>
    public bool ReplayAnyway { get; set; }
    /// <summary>No recording of a window session into replays/.</summary>
    public bool NoRecord { get; set; }
    /// <summary>The daily challenge of this date (UTC, yyyy-MM-dd).</summary>
    public DateOnly? Daily { get; set; }
    /// <summary>Every Nth frame of a window run saved as PNG into <see cref="ScreenshotDir"/>.</summary>
    public int ScreenshotEvery { get; set; }
    /// <summary>
    /// Stored together with ScreenshotEvery by the same option, so it is null while that is 0.
    /// </summary>
    public string? ScreenshotDir { get; set; }
    public bool Version { get; set; }

    /// <summary>
    /// Plain text that the parser never reads: defaults quoted here, such as 1/60 and 256, must be
    /// kept in step with the property initialisers by hand.
    /// </summary>
    public const string Usage =
        """
        usage: FruitVolley.App [options]
          --scene N          start at build index N (0 main menu, 1-5 levels)
          --headless         no window and no audio device, fixed frame time
          --dt S             frame time of headless runs in seconds (default 1/60; "1/60" is accepted)
          --frames N         stop after N frames
          --seconds S        stop after S seconds of game time
          --screenshot FILE  save the last frame as PNG
          --store DIR        where saved progress and the log live
          --content DIR      run (or --validate) the content folder DIR instead of the game's own
          --seed N           seed every random draw
          --report           print a one-line summary at exit
          --validate         check every content file and exit
          --autoplay         a built-in player that aims, launches and presses through menus
          --monkey           random presses, drags, releases and keys, with forced scene changes (repeatable with --seed)
          --audio-out FILE   write what the game plays to a WAV file
          --write-icon FILE  write the game's icon and exit (.ico, .icns, else PNG)
          --icon-size N      pixel size of a PNG icon (default 256)
          --version          the game's version
          --record FILE      record the session (input and frame times) into FILE
          --replay FILE      play a recording back (in the window, or checked with --headless)
          --replay-anyway    play a recording of another version or content, or a damaged one as far as it goes
          --no-record        do not keep this window session in replays/
          --daily DATE       play the daily challenge of DATE (yyyy-mm-dd, UTC)
          --screenshot-every N DIR  save every Nth frame of a window run as PNG into DIR
          --help             this text

        controls (mouse, keyboard, gamepad):
          aim          hold the aim pad and drag | hold Space, arrows or WASD | right trigger, left stick
          fire         release                    | release Space              | release the trigger
          look around  drag elsewhere             | Q / E                      | right stick
          buttons      click                      | arrows + Enter             | D-pad or left stick + A
          back         menu button                | Esc                        | B
          items        item bar                   | Tab                        | shoulder buttons
          full screen                             | F11
        """;

    /// <summary>Parses the command line; on a bad option returns null and a one-line reason.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--store=a=b" gives the value "a=b". With "--dt=1/60"
            // eq is 4, the name "--dt" and the value "1/60". Requiring eq above 2 leaves "--=x"
            // whole, and it ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            if (IsFlag(name))
            {
                // Tests for null, not for empty text, so even "--report=" is refused.
                if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return null; }
                // There is no default case: a name added to IsFlag but not here would be accepted
                // and do nothing.
                switch (name)
                {
                    case "--headless": o.Headless = true; break;
                    case "--report": o.Report = true; break;
                    case "--validate": o.Validate = true; break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--monkey": o.Monkey = true; break;
                    case "--help" or "-h": o.Help = true; break;
                    case "--replay-anyway": o.ReplayAnyway = true; break;
                    case "--no-record": o.NoRecord = true; break;
                    case "--version": o.Version = true; break;
                }
                continue;
            }
            if (!TakesValue(name))
            {
                // Text with a leading dash is taken for a mistyped option, anything else for a
                // stray argument.
                error = arg.StartsWith('-') ? $"unknown option '{name}' (see --help)" : $"unexpected argument '{arg}' (see --help)";
                return null;
            }

            string? value = inline;
            if (value == null)
            {
                // An empty inline value, as in "--store=", is not null, so it skips this and is
                // refused later as blank. Otherwise the next argument is taken even if it starts
                // with a dash, which lets "--seed -5" work.
                if (i + 1 >= args.Count) { error = $"{name} needs a value"; return null; }
                value = args[++i];
            }
            if (name == "--screenshot-every")
            {
                // Two values: how often and where.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { error = "--screenshot-every needs a frame count and a folder (--screenshot-every 30 shots/)"; return null; }
                // NumberStyles.None takes digits only, so signs and spaces fail, as does a number
                // too large for int; 0 parses but is stopped by the test for at least 1.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int every) || every < 1)
                { error = $"--screenshot-every needs a whole number of frames from 1, got '{value}'"; return null; }
                o.ScreenshotEvery = every;
                // The folder is the argument after the count in both spellings,
                // "--screenshot-every 30 shots/" and "--screenshot-every=30 shots/". The increment
                // keeps the loop from reading it as an option, and the continue skips Apply, which
                // has no case for this name.
                o.ScreenshotDir = args[++i];
                continue;
            }
            // Null from Apply means success. A repeated option simply overwrites the earlier
            // value, so the last one wins.
            error = Apply(o, name, value);
            if (error != null) return null;
        }
        // The first broken rule is the one reported: --autoplay, --monkey and --replay together
        // give this message, not the next.
        if (o.Autoplay && o.Monkey) { error = "--autoplay and --monkey both want the pointer; give one of them"; return null; }
        if (o.Replay != null && (o.Autoplay || o.Monkey)) { error = "--replay plays recorded input; it takes no --autoplay or --monkey"; return null; }
        if (o.Replay != null && o.Record != null) { error = "--replay and --record together: a playback is recorded already"; return null; }
        if (o.Replay != null && o.Daily != null) { error = "--replay plays the day it recorded; it takes no --daily"; return null; }
        // The dependency runs one way: --replay is fine alone.
        if (o.ReplayAnyway && o.Replay == null) { error = "--replay-anyway goes with --replay FILE"; return null; }
        return o;
    }

    /// <summary>
    /// Names match exactly, including case. Parse asks this before TakesValue, so a name in both
    /// lists would act as a flag.
    /// </summary>
    static bool IsFlag(string name) => name is "--headless" or "--report" or "--validate" or "--autoplay" or "--monkey" or "--help" or "-h" or "--version"
        or "--replay-anyway" or "--no-record";

    /// <summary>
    /// --screenshot-every must be listed although Parse handles it itself, because this check comes
    /// first and the shared code fetches its count.
    /// </summary>
    static bool TakesValue(string name) => name is "--scene" or "--dt" or "--frames" or "--seconds" or "--screenshot"
        or "--store" or "--content" or "--seed" or "--audio-out" or "--write-icon" or "--icon-size"
        or "--record" or "--replay" or "--daily" or "--screenshot-every";

    /// <summary>
    /// Returns null on success, else the message for the user. Each case assigns its property only
    /// after the value has passed.
    /// </summary>
    static string? Apply(AppOptions o, string name, string value)
    {
        switch (name)
        {
            case "--scene":
                // Digits only, so "-1" fails here; whether a scene with that index exists is not
                // checked.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int scene))
                    return $"--scene needs a build index (a whole number from 0), got '{value}'";
                o.Scene = scene;
                return null;
            case "--dt":
                // Tested after the conversion to float, so a positive number too small for a
                // float, such as 1e-60, has become 0 and is refused too.
                if (!TryParseSeconds(value, out float dt) || !(dt > 0f))
                    return $"--dt needs a frame time in seconds above 0, got '{value}'";
                o.Dt = dt;
                return null;
            case "--frames":
                if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long frames))
                    return $"--frames needs a whole number from 0, got '{value}'";
                o.Frames = frames;
                return null;
            case "--seconds":
                // Zero is allowed here, unlike --dt, and fractions work as well: "1/2" is half a
                // second.
                if (!TryParseSeconds(value, out float seconds) || seconds < 0f)
                    return $"--seconds needs a number of seconds from 0, got '{value}'";
                o.Seconds = seconds;
                return null;
            case "--seed":
                // A leading sign is allowed, so negative seeds are valid; 2147483648 is one past
                // the int range and fails.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    return $"--seed needs a 32-bit whole number, got '{value}'";
                o.Seed = seed;
                return null;
            case "--screenshot":
                // Only blank text is refused, here and for the other file and folder options; the
                // path itself is not looked at.
                if (string.IsNullOrWhiteSpace(value)) return "--screenshot needs a file name";
                o.Screenshot = value;
                return null;
            case "--store":
                if (string.IsNullOrWhiteSpace(value)) return "--store needs a folder";
                o.StoreDir = value;
                return null;
            case "--content":
                if (string.IsNullOrWhiteSpace(value)) return "--content needs a folder";
                o.ContentDir = value;
                return null;
            case "--audio-out":
                if (string.IsNullOrWhiteSpace(value)) return "--audio-out needs a file name";
                o.AudioOut = value;
                return null;
            case "--record":
                if (string.IsNullOrWhiteSpace(value)) return "--record needs a file name";
                o.Record = value;
                return null;
            case "--replay":
                if (string.IsNullOrWhiteSpace(value)) return "--replay needs a recording file";
                o.Replay = value;
                return null;
            case "--daily":
                // The format is exact: month and day need two digits, and a day the calendar lacks
                // is refused.
                if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    return $"--daily needs a date as yyyy-mm-dd, got '{value}'";
                o.Daily = day;
                return null;
            case "--write-icon":
                if (string.IsNullOrWhiteSpace(value)) return "--write-icon needs a file name";
                o.WriteIcon = value;
                return null;
            case "--icon-size":
                // Both limits are included, so 16 and 1024 pass.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size < 16 || size > 1024)
                    return $"--icon-size needs a size in pixels from 16 to 1024, got '{value}'";
                o.IconSize = size;
                return null;
        }
        // Reached only by a name that TakesValue lists but no case above handles.
        return $"unknown option '{name}'";
    }

    /// <summary>A finite number of seconds, also written as a fraction ("1/60").</summary>
    static bool TryParseSeconds(string text, out float seconds)
    {
        seconds = 0f;
        // Admits ".5", "1e-3" and "-2", but no spaces or thousands separators.
        const NumberStyles style = NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent | NumberStyles.AllowLeadingSign;
        int slash = text.IndexOf('/');
        double v;
        // A leading slash, as in "/60", falls to the plain parse and fails. Only the first slash
        // splits, so "1/2/3" fails on the denominator "2/3".
        if (slash > 0)
        {
            if (!double.TryParse(text[..slash], style, CultureInfo.InvariantCulture, out double num)
                || !double.TryParse(text[(slash + 1)..], style, CultureInfo.InvariantCulture, out double den) || den == 0)
                return false;
            v = num / den;
        }
        else if (!double.TryParse(text, style, CultureInfo.InvariantCulture, out v)) return false;
        // double.TryParse also accepts "NaN" and "Infinity", which the first test stops. The
        // second stops finite doubles such as 1e39 that would turn into infinity as a float.
        if (!double.IsFinite(v) || Math.Abs(v) > float.MaxValue) return false;
        // The sign is not judged here; each caller sets its own lower limit.
        seconds = (float)v;
        return true;
    }
}
