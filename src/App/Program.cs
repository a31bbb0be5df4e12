using System.Text;

namespace FruitVolley.App;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        // Log lines are Chinese as often as not; the terminal gets them in UTF-8 whatever the locale says.
        try { Console.OutputEncoding = new UTF8Encoding(false); } catch (IOException) { }

        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"fruitvolley: error: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.Out.WriteLine($"Fruit Volley {GameVersion}");
            return 0;
        }

        if (options.WriteIcon != null)
        {
            try { GameIcon.Write(options.WriteIcon, options.IconSize); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"fruitvolley: error: cannot write {options.WriteIcon}: {e.Message}");
                return 1;
            }
            return 0;
        }

        // A recording is checked before the store or the log is opened: a refused one changes nothing.
        Engine.Recording? replay = null;
        List<string>? replayWarnings = null;
        if (options.Replay != null && !options.Validate)
        {
            replay = SessionReplays.OpenReplay(options, out int refused, out replayWarnings);
            if (replay == null) return refused;
        }

        using var host = GameHost.Create(options, replay, replayWarnings);
        if (options.Validate) return host.Validate();
        if (host.Start() is int failed) return failed;
        return host.Run();
    }

    /// <summary>The version set once for the whole repository (Directory.Build.props).</summary>
    public static string GameVersion =>
        typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0.0.0";
}
