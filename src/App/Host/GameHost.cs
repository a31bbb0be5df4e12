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

    GameHost(AppOptions options, Logger log, World world, string dataDirectory, int seed)
    {
        Options = options; Log = log; World = world; DataDirectory = dataDirectory; Seed = seed;
    }

    public static GameHost Create(AppOptions options)
    {
        var log = new Logger(writeToStandardError: true);
        var dir = Path.GetFullPath(options.StoreDir ?? PersistentStore.DefaultDirectory());
        OpenLogFile(log, dir);
        // Without --seed every run differs; with it every draw repeats.
        int seed = options.Seed ?? Random.Shared.Next();
        var world = new World(log, seed);
        world.Store = PersistentStore.Open(dir, log);
        world.Settings = UserSettings.Load(dir, log);
        return new GameHost(options, log, world, dir, seed);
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
        if (Options.Scene != 0) FruitVolley.Game.qel_SceneManager.Enter(World, Options.Scene, saveData: false, name: "StartScene");
        return null;
    }

    /// <summary>Runs the game until it ends; returns the exit code.</summary>
    public int Run()
    {
        int code = Options.Headless ? HeadlessRunner.Run(World, Options) : WindowRunner.Run(World, Options);
        AudioSetUp.Finish(World, Options);
        return code;
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
    }
}
