using System.Diagnostics;
using FruitVolley.Engine;
using Rl = Raylib_cs.Raylib;

namespace FruitVolley.App;

/// <summary>
/// Runs a world in a native window: resizable, 1280 × 720, titled "Fruit Volley"; F11 toggles full screen;
/// closing the window ends the run. Each frame gets the real time since the previous one; the loop sleeps to the
/// frame rate the game asks for (vsync off), at most <see cref="MaxFrameRate"/>.
/// </summary>
public static class WindowRunner
{
    /// <summary>Exit code when no display can be opened.</summary>
    public const int NoDisplay = 2;
    public const int DefaultFrameRate = 60;
    /// <summary>No screen shows more; a higher target only burns the CPU and the fan.</summary>
    public const int MaxFrameRate = 240;
    public const string Title = "Fruit Volley";

    /// <summary>Opens the window, runs frames until closed or until the run's limits, saves the screenshot. Returns the exit code.</summary>
    public static int Run(World world, AppOptions options, FrameStats? stats = null)
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("No display to open a window on; run with --headless.");
            return NoDisplay;
        }

        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rl.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.Msaa4xHint);
        Rl.InitWindow(1280, 720, Title);
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window; run with --headless.");
            return NoDisplay;
        }
        // Esc belongs to the game (close a panel, back to the menu), not to the window.
        Rl.SetExitKey(Raylib_cs.KeyboardKey.Null);
        SetIcon();

        world.Audio.OpenDevice(); // silent, with a warning, where there is no device
        // The autoplayer, when there is one, drives the pointer instead of the mouse.
        world.InputSource ??= new WindowInput();
        world.ScreenSize = new System.Numerics.Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());

        var renderer = new WindowRenderer();
        if (!renderer.Ready) world.Log.Error("the lit shader did not compile on this graphics device");

        stats ??= new FrameStats();
        FrameStats.Reserve(world.Report);
        var clock = Stopwatch.StartNew();
        double previous = clock.Elapsed.TotalSeconds;
        long frames = 0;
        bool last = false;
        int drawCalls = 0;

        // One delegate for the whole run: the frame's render step.
        Action render = () =>
        {
            Rl.BeginDrawing();
            drawCalls = renderer.Draw(world, world.Time.GameTime).DrawCalls;
            UiDrawing.Draw(world);
            last = IsLastFrame(world, options, frames + 1);
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot, world.Log);
            Rl.EndDrawing();
        };

        while (!Rl.WindowShouldClose())
        {
            double start = clock.Elapsed.TotalSeconds;
            float dt = (float)(start - previous);
            previous = start;

            if (Rl.IsKeyPressed(Raylib_cs.KeyboardKey.F11)) Rl.ToggleBorderlessWindowed();
            world.ScreenSize = new System.Numerics.Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());

            stats.BeginFrame();
            world.Frame(dt, render);
            stats.EndFrame(drawCalls);
            frames++;
            if (last) break;

            SleepToTarget(clock, start, TargetFrameRate(world));
        }

        world.Audio.CloseDevice();
        UiDrawing.ReleaseTextures();
        renderer.Dispose();
        Rl.CloseWindow();
        if (options.Report)
        {
            stats.Fill(world.Report, world.Log);
            Console.Out.WriteLine(world.Report.Line());
        }
        return 0;
    }

    /// <summary>The game's target (default 60 when it asks for none), capped at <see cref="MaxFrameRate"/>.</summary>
    public static int TargetFrameRate(World world)
    {
        int asked = world.Time.TargetFrameRate;
        return asked <= 0 ? DefaultFrameRate : Math.Min(asked, MaxFrameRate);
    }

    static bool IsLastFrame(World world, AppOptions options, long framesDone) =>
        (options.Frames is long n && framesDone >= n) || (options.Seconds is float s && world.Time.GameTime >= s);

    /// <summary>
    /// On Linux a window needs an X or Wayland display, and the window library crashes instead of failing when the
    /// display named in the environment cannot be reached; so knock on the display's socket first.
    /// </summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return X11Reachable(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>
    /// Opens and closes a connection the way the window library will: a display that exists but refuses us
    /// (no authorisation, a dead server) must not get as far as the window library, which crashes on it.
    /// </summary>
    static bool X11Reachable(string? display)
    {
        if (string.IsNullOrEmpty(display)) return false;
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X client library: the window library could not open a window either
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    static void SleepToTarget(Stopwatch clock, double frameStart, int fps)
    {
        double until = frameStart + 1.0 / fps;
        double left = until - clock.Elapsed.TotalSeconds;
        // Sleep most of the wait, then spin the last millisecond or so: sleeps are coarse.
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(64);
    }

    static void SaveScreenshot(string path, Logger log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            // The frame buffer's alpha is meaningless; a PNG should be opaque.
            Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
            bool ok = Rl.ExportImage(image, Path.GetFullPath(path));
            Rl.UnloadImage(image);
            if (!ok) log.Error($"could not write the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the screenshot {path}: {e.Message}");
        }
    }

    /// <summary>The window's icon: the same picture the desktop entry of published builds shows.</summary>
    static void SetIcon()
    {
        var icon = GameIcon.Paint(64);
        var image = Rl.LoadImageFromMemory(".png", PngEncoder.Encode(icon.Width, icon.Height, icon.Pixels));
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }
}
