using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// Recording and playback: the header of a new recording, the check of a recording against this build and content
/// before anything is opened, the store and settings a playback starts from, and the commands both carry out.
/// </summary>
public sealed class SessionReplays
{
    readonly AppOptions Options;
    readonly World World;
    readonly string DataDirectory;
    readonly int Seed;
    readonly Recording? _replay;
    Logger Log => World.Log;

    public SessionReplays(AppOptions options, World world, string dataDirectory, int seed, Recording? replay, List<string>? warnings)
    {
        Options = options; World = world; DataDirectory = dataDirectory; Seed = seed; _replay = replay;
        _replayWarnings = warnings ?? new();
    }

    /// <summary>The recording being made, if any (window sessions make one into replays/ unless told not to).</summary>
    public InputRecorder? Recorder { get; private set; }
    public InputPlayback? Playback { get; private set; }
    RecordingHeader? _header;
    string? _recordPath;
    bool _keepsItself; // a window session's own recording, under the replays/ rules
    /// <summary>What a playback of another build or content warned about, logged once the log is open.</summary>
    List<string> _replayWarnings = new();

    /// <summary>The folder a playback keeps its own progress in: the player's own progress is never touched by one.</summary>
    public static string PlaybackDirectory(string dataDirectory) => Path.Combine(ReplayFolder.Of(dataDirectory), "playback");

    /// <summary>
    /// Reads and checks --replay FILE before the store or the log is opened: a refused recording changes nothing.
    /// Null, with the reason said and an exit code, when it cannot be played.
    /// </summary>
    public static Recording? OpenReplay(AppOptions options, out int exitCode, out List<string> warnings)
    {
        exitCode = 0;
        warnings = new List<string>();
        Recording recording;
        try { recording = Recording.Load(options.Replay!); }
        catch (RecordingException e)
        {
            Console.Error.WriteLine($"fruitvolley: error: {e.Message}");
            exitCode = 1;
            return null;
        }
        var differences = new List<string>();
        var h = recording.Header;
        if (h.GameVersion != BuildVersion.Current) differences.Add($"it was recorded with version {h.GameVersion}, this is {BuildVersion.Current}");
        var root = ContentSetUp.FindContentRoot(options, out var noContent);
        if (root != null)
        {
            var (hash, files) = ContentFingerprint.Of(root);
            if (hash != h.ContentHash) differences.Add($"its content differs ({ContentFingerprint.Differences(h.ContentFiles, files)})");
        }
        else differences.Add(noContent!);
        if (recording.Problem != null) differences.Add(recording.Problem);

        if (differences.Count == 0) return recording;
        if (!options.ReplayAnyway)
        {
            Console.Error.WriteLine($"fruitvolley: error: {recording.Path} cannot be played back: {string.Join("; ", differences)}" +
                (recording.Problem == null || recording.FrameCount > 0 ? " (--replay-anyway plays it all the same, as far as it goes)" : ""));
            exitCode = 1;
            return null;
        }
        foreach (var d in differences) warnings.Add($"playing {recording.Path} all the same: {d}; it may not play as it was recorded");
        return recording;
    }

    /// <summary>A playback's store: the progress the session started from, in the playback folder.</summary>
    internal static PersistentStore PlaybackStore(string dataDirectory, RecordingHeader header, Logger log)
    {
        var dir = PlaybackDirectory(dataDirectory);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PersistentStore.FileName);
        if (File.Exists(file)) File.Delete(file);
        var store = PersistentStore.Open(dir, log);
        foreach (var (key, value) in header.Progress) store.SetInt(key, value);
        store.Flush();
        return store;
    }

    /// <summary>The settings a session ran with, in memory only: a playback writes no settings file.</summary>
    /// <summary>The recorded day (a playback's today), or null for a recording without one.</summary>
    internal static DateOnly? Day(RecordingHeader h, string name) =>
        DateOnly.TryParseExact(h.Setting(name), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>The settings a session ran with, in memory only: a playback writes no settings file.</summary>
    internal static UserSettings PlaybackSettings(RecordingHeader h)
    {
        var s = UserSettings.InMemory();
        // All of them, as the settings file has them: key bindings and the interface's size touch play too.
        var text = h.Setting("settings");
        if (text.Length > 0)
        {
            try { s.Read(System.Text.Encoding.UTF8.GetBytes(text)); }
            catch (System.Text.Json.JsonException) { }
        }
        return s;
    }


    /// <summary>The recording's header: built after the content is loaded, from what the session starts with.</summary>
    RecordingHeader MakeHeader(string? contentRoot, bool desktopControls)
    {
        var h = new RecordingHeader
        {
            GameVersion = BuildVersion.Current,
            Seed = Seed,
            Scene = Options.Scene,
            Started = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture),
            Kind = (Options.Headless ? "headless" : "window") + (Options.Monkey ? " monkey" : Options.Autoplay ? " autoplay" : ""),
        };
        if (contentRoot != null) (h.ContentHash, h.ContentFiles) = ContentFingerprint.Of(contentRoot);
        h.Settings["settings"] = System.Text.Encoding.UTF8.GetString(World.Settings.Serialize());
        // Whether Chinese can be shown depends on the machine's fonts.
        h.Settings["cjkFont"] = World.Text.CjkFontAvailable ? "true" : "false";
        h.Settings["ads"] = World.Ads.Settings.AdsOn ? "on" : "off";
        h.Settings["controls"] = desktopControls ? "desktop" : "direct";
        // The day the game takes as today, and the daily run asked for on the command line.
        h.Settings["today"] = World.Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (Options.Daily is { } day) h.Settings["daily"] = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        foreach (var (key, value) in World.Store.Values) h.Progress[key] = value;
        return h;
    }

    /// <summary>
    /// After the content is loaded: a playback takes its input from the recording; a recorded session gets its
    /// recorder between the device layer and the desktop controls.
    /// </summary>
    public void SetUp(string? contentRoot)
    {
        World.Commands.Handler = RunCommand;
        foreach (var w in _replayWarnings) Log.Warning(w);
        if (_replay != null)
        {
            var h = _replay.Header;
            World.Text.CjkFontAvailable = h.Setting("cjkFont") == "true";
            World.Text.Apply(World.Settings.Language, Log);
            // Only on or off touches play; the offline demo stands in for the platform.
            World.Ads.Settings = new AdSettings { AdsOn = h.Setting("ads", "on") != "off" };
            Playback = new InputPlayback(_replay);
            World.InputSource = h.Setting("controls") == "desktop" ? new DesktopControls(Playback) : Playback;
            Log.Info($"replaying {_replay.Path}: {_replay.FrameCount} frames, seed {h.Seed}, scene {h.Scene}, recorded {h.Started} ({h.Kind})");
            return;
        }

        _recordPath = Options.Record;
        if (_recordPath == null && !Options.Headless && !Options.NoRecord && World.Settings.RecordSessions)
        {
            var folder = ReplayFolder.Of(DataDirectory);
            _recordPath = ReplayFolder.NewSessionPath(folder, DateTime.Now);
            _keepsItself = true;
        }
        if (_recordPath == null) return;
        // A finished daily run is kept beside the sessions, to be shared and watched.
        _onDailyFinished = (day, _) =>
        {
            if (Recorder is { Closed: false } r && r.SaveCopy(ReplayFolder.DailyPath(ReplayFolder.Of(DataDirectory), day), Log))
                Log.Info($"the daily run of {day:yyyy-MM-dd} is kept as {ReplayFolder.DailyPath(ReplayFolder.Of(DataDirectory), day)}");
        };
        FruitVolley.Game.DailyRun.Finished.Subscribe(_onDailyFinished);

        bool desktop = Options.Monkey || (!Options.Headless && !Options.Autoplay);
        _header = MakeHeader(contentRoot, desktop);
        if (Options.Monkey || Options.Autoplay || Options.Headless)
        {
            // The player of code (or a headless script) is the device layer; the window's is made with the window.
            var raw = World.InputSource is DesktopControls dc ? dc.Source : World.InputSource ?? new ScriptedInput();
            var recorder = StartRecorder(raw);
            if (recorder == null) return;
            World.InputSource = World.InputSource is DesktopControls ? new DesktopControls(recorder) : recorder;
        }
    }

    /// <summary>The window's devices: under the desktop controls, recorded when this session records.</summary>
    public IInputSource WindowDevices() => WindowDevices(new WindowInput());

    /// <summary>The desktop controls over these devices, recorded when this session records.</summary>
    public IInputSource WindowDevices(IInputSource raw)
    {
        if (_header != null && Recorder == null && StartRecorder(raw) is { } recorder) raw = recorder;
        return new DesktopControls(raw);
    }

    InputRecorder? StartRecorder(IInputSource raw)
    {
        try
        {
            if (_keepsItself)
            {
                var removed = ReplayFolder.Prune(Path.GetDirectoryName(_recordPath!)!, _recordPath);
                if (removed.Count > 0) Log.Info($"replays: {removed.Count} old recording(s) removed");
            }
            Recorder = InputRecorder.ToFile(raw, _recordPath!, _header!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"this session is not recorded: {_recordPath} cannot be written ({e.Message})");
            _header = null;
            return null;
        }
        if (_keepsItself)
        {
            // A session that goes wrong says where its recording is, and keeps it.
            var path = Recorder.Path!;
            Log.ErrorNote = $"this session's recording: {path}";
            var notice = FruitVolley.Game.SaveProblemNotice.ForRecording(World);
            Log.ErrorLogged = () =>
            {
                if (!ReplayFolder.IsKept(path)) ReplayFolder.MarkKept(path);
                notice.TellRecordingKept(path);
            };
            // What went wrong before the recording could begin (a damaged save, a broken content file) is this
            // session's too: its header needs the content and the progress, so it cannot start sooner.
            if (Log.ErrorCount > 0)
            {
                Log.ErrorLogged();
                Log.Info($"this session's recording, kept for the errors above: {path}");
            }
        }
        return Recorder;
    }

    /// <summary>Closes the recording at the end of the run.</summary>
    Action<DateOnly, int>? _onDailyFinished;

    public void Finish()
    {
        if (_onDailyFinished != null) { FruitVolley.Game.DailyRun.Finished.Unsubscribe(_onDailyFinished); _onDailyFinished = null; }
        if (Recorder != null)
        {
            Recorder.Close(Log);
            if (!_keepsItself) Log.Info($"recorded {Recorder.Frames} frames into {Recorder.Path} ({Recorder.Bytes} bytes)");
        }
        if (Playback != null)
        {
            Log.Info($"replayed {Playback.Frame} of {Playback.FrameCount} frames of {_replay!.Path}; its progress is in {PlaybackDirectory(DataDirectory)}");
        }
    }

    /// <summary>Before the report is printed: the input count of the recording or the playback.</summary>
    public void Report(World world)
    {
        Recorder?.Report(world);
        Playback?.Report(world);
        // A session and its playback end on the same world, object by object.
        if (Recorder != null || Playback != null) world.Report.Set("world", world.Digest());
    }

    /// <summary>What a recorded command does: the same in the session and in its playback.</summary>
    public static void RunCommand(World world, string command)
    {
        var words = command.Split(' ');
        switch (words[0])
        {
            case "scene" when words.Length == 3 && int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int scene):
                if (world.IsSceneLoadPending || world.SceneSource == null || scene >= world.SceneSource.SceneCount) return;
                FruitVolley.Game.qel_SceneManager.Enter(world, scene, saveData: words[2] == "save", name: "MonkeySceneChange");
                world.Log.Info($"monkey: to scene {scene}");
                return;
            case "quit":
                world.Quit();
                return;
            case "fullscreen":
                world.Settings.Fullscreen = !world.Settings.Fullscreen;
                world.Settings.Save(world.Log);
                return;
        }
        world.Log.Warning($"unknown command '{command}'");
    }
}
