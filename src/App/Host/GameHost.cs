using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// Builds the running game from the command line: the log (standard error and a file beside the saved data),
/// the saved progress, the seeded world; then the content and the first scenes.
/// Other parts of the program plug in through the partial methods below, each in its own file
/// (e.g. GameHost.Content.cs, GameHost.Window.cs), so this file does not need to know them.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    /// <summary>A log file bigger than this is moved to "fruitvolley.log.1" at start-up, so it cannot grow forever.</summary>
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
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxLogBytes) File.Move(path, path + ".1", overwrite: true);
            log.OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no log file at {path}: {e.Message}");
        }
    }

    // ---------------------------------------------------------------- hook points

    /// <summary>Engine modules and players that read the options: audio output (--audio-out), the built-in player (--autoplay).</summary>
    partial void SetUpModules();

    /// <summary>The content loader sets <see cref="World.SceneSource"/>, the templates and the assets here.</summary>
    partial void SetUpContent(ref int? exitCode);

    /// <summary>--validate: the content loader checks every file, prints each problem and sets the exit code.</summary>
    partial void ValidateContent(ref int? exitCode);

    /// <summary>The window runner: <c>exitCode = WindowRunner.Run(World, Options);</c></summary>
    partial void RunWindow(ref int? exitCode);

    // ---------------------------------------------------------------- phases

    /// <summary>--validate: 0 when every content file is sound.</summary>
    public int Validate()
    {
        int? code = null;
        ValidateContent(ref code);
        if (code is int c) return c;
        Console.Error.WriteLine("fruitvolley: no content loader in this build; nothing to validate");
        return 0;
    }

    /// <summary>Loads the content and the first scenes: the main menu, then the --scene one. Returns an exit code when it cannot start.</summary>
    public int? Start()
    {
        SetUpModules();
        int? failed = null;
        SetUpContent(ref failed);
        if (failed != null) return failed;
        var source = World.SceneSource;
        if (source == null)
        {
            Log.Info("no content loaded: running an empty world");
            return null;
        }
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
        World.LoadSceneNow(0);
        if (Options.Scene != 0) EnterLevel(Options.Scene);
        return null;
    }

    /// <summary>
    /// A scene asked for on the command line is entered as a menu button enters it (game state, HUD), without settling
    /// coins and whatever is unlocked; it loads at the end of the first frame.
    /// </summary>
    // Asked for by name on the command line: a level still locked in this store opens all the same.
    void EnterLevel(int buildIndex) => ChangeScene(World, "StartScene", buildIndex, saveData: false);

    /// <summary>A scene change the way a scene button makes it (game state, HUD), locked levels included.</summary>
    internal static void ChangeScene(World world, string name, int buildIndex, bool saveData)
    {
        var change = world.CreateObject(name).AddComponent<FruitVolley.Game.qel_SceneManager>();
        change.sceneIndex = buildIndex;
        change.saveData = saveData;
        change.ignoreLock = true;
        change.SceneChange();
    }

    /// <summary>Runs the game until it ends; returns the exit code.</summary>
    public int Run()
    {
        int code;
        if (Options.Headless) code = HeadlessRunner.Run(World, Options);
        else
        {
            int? windowCode = null;
            RunWindow(ref windowCode);
            code = windowCode ?? 0;
        }
        FinishModules();
        return code;
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
    }
}
