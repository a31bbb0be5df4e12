using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// Builds the running game from the command line: the log (standard error and a file beside the saved data),
/// the saved progress, the seeded world; then sound, the player, the content and the first scenes, and the runner.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>A log file bigger than this is moved to "fruitvolley.log.1", at start-up or while playing, so it cannot grow forever.</summary>
    const long MaxLogBytes = 4 << 20;

    public AppOptions Options { get; }
    public Logger Log { get; }
    public World World { get; }
    /// <summary>Where saved progress and the log file live.</summary>
    public string DataDirectory { get; }
    public int Seed { get; }
    /// <summary>This session's recording, or the playback of one.</summary>
    public SessionReplays Replays { get; }
    /// <summary>The day headless runs take as today.</summary>
    public static readonly DateOnly HeadlessToday = new(2027, 1, 1);

    GameHost(AppOptions options, Logger log, World world, string dataDirectory, int seed, SessionReplays replays)
    {
        Options = options; Log = log; World = world; DataDirectory = dataDirectory; Seed = seed; Replays = replays;
    }

    /// <summary>The game for these options; <paramref name="replay"/> is a recording <see cref="SessionReplays.OpenReplay"/> accepted.</summary>
    public static GameHost Create(AppOptions options, Recording? replay = null, List<string>? replayWarnings = null)
    {
        var log = new Logger(writeToStandardError: true);
        var dir = Path.GetFullPath(options.StoreDir ?? PersistentStore.DefaultDirectory());
        OpenLogFile(log, dir);
        // Without --seed every run differs; with it every draw repeats. A playback takes the recorded one.
        int seed = replay?.Header.Seed ?? options.Seed ?? Random.Shared.Next();
        var world = new World(log, seed);
        if (replay != null)
        {
            options.Scene = replay.Header.Scene;
            options.Daily = SessionReplays.Day(replay.Header, "daily");
            if (SessionReplays.Day(replay.Header, "today") is { } today) world.Today = today;
            world.Store = SessionReplays.PlaybackStore(dir, replay.Header, log);
            world.Settings = SessionReplays.PlaybackSettings(replay.Header);
        }
        else
        {
            world.Store = PersistentStore.Open(dir, log);
            world.Settings = UserSettings.Load(dir, log);
            // Headless runs are checks: one seed gives one run on any day, so their today is fixed.
            if (options.Headless) world.Today = HeadlessToday;
        }
        return new GameHost(options, log, world, dir, seed, new SessionReplays(options, world, dir, seed, replay, replayWarnings));
    }

    static void OpenLogFile(Logger log, string dir)
    {
        var path = Path.Combine(dir, PersistentStore.LogFileName);
        try
        {
            Directory.CreateDirectory(dir);
            log.OpenFile(path, MaxLogBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no log file at {path}: {e.Message}");
        }
    }

    /// <summary>--validate: 0 when every content file is sound.</summary>
    public int Validate() => ContentSetUp.Validate(Options, Log);

    /// <summary>Sets up sound, the player and the content, then loads the first scenes: the main menu, then the --scene one. Returns an exit code when it cannot start.</summary>
    public int? Start()
    {
        // The frame costs lead the report line, ahead of the figures the menu shows from its first frame.
        FrameStats.Reserve(World.Report);
        AudioSetUp.Start(World, Options);
        if (PlayerSetUp.FromOptions(Options, Seed) is { } player) World.InputSource = player;
        if (ContentSetUp.Load(World, Options) is int failed) return failed;
        Replays.SetUp(ContentSetUp.FindContentRoot(Options, out _));
        var source = World.SceneSource!;
        var list = source is ContentLibrary library ? library.BuildFile : "the build list";
        if (source.SceneCount == 0)
        {
            Console.Error.WriteLine($"fruitvolley: error: {list} lists no scenes; the game starts at scene 0, the main menu");
            return 1;
        }
        if (Options.Scene >= source.SceneCount)
        {
            Console.Error.WriteLine($"fruitvolley: error: --scene {Options.Scene} does not exist ({list} lists {source.SceneCount} scenes, 0 to {source.SceneCount - 1})");
            return 2;
        }
        // The main menu first, so its managers exist in every scene.
        int loads = World.SceneLoadCount;
        World.LoadSceneNow(0);
        if (World.SceneLoadCount == loads)
        {
            // Without the menu there is no game to play: an empty world that exits 0 would hide the fault.
            var file = source is ContentLibrary content ? content.SceneFile(0) : "scene 0";
            Console.Error.WriteLine($"fruitvolley: error: the main menu ({file}) could not be loaded; the problems are above");
            Log.Error($"the main menu ({file}) could not be loaded; the game cannot start");
            return 1;
        }
        // Asked for by number: entered as a menu button enters it, without settling coins; it loads at the end of the first frame.
        if (Options.Daily is { } day) FruitVolley.Game.DailyRun.Start(World, day);
        else if (Options.Scene != 0) FruitVolley.Game.qel_SceneManager.Enter(World, Options.Scene, saveData: false, name: "StartScene");
        return null;
    }

    /// <summary>Runs the game until it ends; returns the exit code.</summary>
    public int Run()
    {
        int code;
        try
        {
            code = Options.Headless
                ? HeadlessRunner.Run(World, Options, Replays.Playback, Replays.Report)
                : WindowRunner.Run(World, Options, devices: Replays.WindowDevices, playback: Replays.Playback, beforeReport: Replays.Report);
        }
        catch (Exception e) when (Replays.Recorder != null)
        {
            // A crash keeps its recording, closed as far as it went, and says where.
            Log.Error($"the game stopped on an unexpected failure: {e}");
            Replays.Finish();
            throw;
        }
        Replays.Finish();
        AudioSetUp.Finish(World, Options);
        return code;
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
    }
}
