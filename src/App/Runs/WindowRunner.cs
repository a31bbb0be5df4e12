using System.Diagnostics;
using FruitVolley.Engine;
using Rl = Raylib_cs.Raylib;

namespace FruitVolley.App;

/// <summary>
/// Runs a world in a native window: resizable, 1280 × 720, titled "Fruit Volley"; F11 toggles full screen;
/// closing the window ends the run. Each frame gets the real time since the previous one. With vertical sync (the
/// default) frames follow the screen's refresh; the loop also sleeps to the frame rate the game asks for, capped
/// at the screen's refresh rate (or <see cref="MaxFrameRate"/> without vertical sync), so a display that ignores
/// the sync, or a still menu, does not spin the CPU.
/// </summary>
public static class WindowRunner
{
    /// <summary>Exit code when no display can be opened.</summary>
    public const int NoDisplay = 2;
    public const int DefaultFrameRate = 60;
    /// <summary>No screen shows more; a higher target only burns the CPU and the fan.</summary>
    public const int MaxFrameRate = 240;
    public const string Title = "Fruit Volley";
    /// <summary>How long an unchanged picture is left on the screen before it is drawn again all the same.</summary>
    public const double StillRedrawSeconds = 0.5;
    /// <summary>How long after the last change or input every frame is drawn.</summary>
    public const double ActiveSeconds = 1.0;
    /// <summary>Frames a second for a picture in which only the sky turns (its clouds drift a few degrees a second).</summary>
    public const double DriftFrameRate = 3;

    /// <summary>Opens the window, runs frames until closed or until the run's limits, saves the screenshot. Returns the exit code.</summary>
    /// <summary>
    /// <paramref name="devices"/> makes the input (the desktop controls over the window's devices by default); with a
    /// <paramref name="playback"/> each frame takes the recorded frame time, Space pauses, the right arrow steps one
    /// frame while paused, and the run ends with the recording.
    /// </summary>
    public static int Run(World world, AppOptions options, FrameStats? stats = null, Func<IInputSource>? devices = null,
        InputPlayback? playback = null, Action<World>? beforeReport = null)
    {
        if (!DisplayAvailable(out var probe))
        {
            Console.Error.WriteLine("No display to open a window on; run with --headless.");
            return NoDisplay;
        }

        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var settings = world.Settings;
        VerticalSync = settings.VerticalSync;
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        // Anti-aliasing is chosen when the window is made: a change shows at the next start.
        if (Multisampling.Use(settings.AntiAliasing, Multisampling.SoftwareRendererLikely())) flags |= Raylib_cs.ConfigFlags.Msaa4xHint;
        if (VerticalSync) flags |= Raylib_cs.ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(1280, 720, Title);
        // Held open until now: a virtual X server resets when its last client leaves, and a window opened
        // during that reset fails (and the window library crashes on it).
        CloseProbe(probe);
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window; run with --headless.");
            return NoDisplay;
        }
        // Esc belongs to the game (close a panel, back to the menu), not to the window.
        Rl.SetExitKey(Raylib_cs.KeyboardKey.Null);
        SetIcon();
        if (settings.Fullscreen) Rl.ToggleBorderlessWindowed();
        Action applySettings = () => ApplyDisplay(settings);
        settings.Changed.Subscribe(applySettings);

        world.Audio.OpenDevice(); // silent, with a warning, where there is no device
        // The autoplayer, when there is one, drives the pointer instead of the mouse.
        world.InputSource ??= devices?.Invoke() ?? new DesktopControls(new WindowInput());
        world.ScreenSize = new System.Numerics.Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());

        var renderer = new WindowRenderer();
        if (!renderer.Ready) world.Log.Error("the lit shader did not compile on this graphics device");

        stats ??= new FrameStats();
        FrameStats.Begin(world, options.Report);
        world.Rendering.Stages.Enabled = options.Report;
        var clock = Stopwatch.StartNew();
        double previous = clock.Elapsed.TotalSeconds;
        long frames = 0;
        bool last = false, paused = false;
        int drawCalls = 0;

        // The 3D picture at a lower resolution when the player asks for one, drawn up to the window; the UI
        // always at the window's own. Made again when the window or the scale changes.
        Raylib_cs.RenderTexture2D scaled = default;
        // A picture that has not changed stays on the screen: the frame runs but draws nothing, which lets a
        // still menu sleep. Any change or input draws at once, and every frame for a while after (fades the watch
        // does not see finish smoothly); the sky's slow turn alone draws at a low rate; and now and then the
        // picture is drawn anyway, for what no one can see from here (the window uncovered).
        var watch = new PictureWatch();
        double drawnAt = double.NegativeInfinity, activeAt = double.NegativeInfinity;
        bool focused = Rl.IsWindowFocused();
        long framesDrawn = 0;
        Action render = () =>
        {
            last = RunLimits.Reached(world, options, frames + 1) || playback?.Finished == true;
            bool changed = watch.Changed(world);
            bool focus = Rl.IsWindowFocused();
            double now = clock.Elapsed.TotalSeconds;
            if (changed || !world.Input.Quiet || focus != focused) activeAt = now;
            focused = focus;
            double due = now - activeAt < ActiveSeconds ? 0 : watch.Drifting ? 1.0 / DriftFrameRate : StillRedrawSeconds;
            // A playback shows every frame (its number changes), and so does a run saving every Nth.
            if (!last && playback == null && options.ScreenshotEvery == 0 && now - drawnAt < due)
            {
                drawCalls = 0;
                Rl.PollInputEvents();
                return;
            }
            drawnAt = now;
            framesDrawn++;
            Rl.BeginDrawing();
            int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
            var (sw, sh) = ScaledSize(w, h, settings.ResolutionScale);
            if (sw == w && sh == h) drawCalls = renderer.Draw(world, world.Time.GameTime).DrawCalls;
            else
            {
                if (scaled.Id == 0 || scaled.Texture.Width != sw || scaled.Texture.Height != sh)
                {
                    if (scaled.Id != 0) Rl.UnloadRenderTexture(scaled);
                    scaled = Rl.LoadRenderTexture(sw, sh);
                    Rl.SetTextureFilter(scaled.Texture, Raylib_cs.TextureFilter.Bilinear);
                }
                Rl.BeginTextureMode(scaled);
                drawCalls = renderer.Draw(world, world.Time.GameTime).DrawCalls;
                Rl.EndTextureMode();
                // Render textures are stored bottom row first: the source rectangle turns it upright.
                Rl.DrawTexturePro(scaled.Texture, new Raylib_cs.Rectangle(0, 0, sw, -sh), new Raylib_cs.Rectangle(0, 0, w, h),
                    System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
                drawCalls++;
            }
            UiDrawing.Draw(world);
            if (playback != null) ReplayBadge(playback, paused);
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot, world.Log);
            if (options.ScreenshotEvery > 0 && options.ScreenshotDir != null && !paused && (frames + 1) % options.ScreenshotEvery == 0)
                SaveScreenshot(Path.Combine(options.ScreenshotDir, $"frame-{frames + 1:D6}.png"), world.Log);
            Rl.EndDrawing();
        };

        // Asked of the monitor once, and again when full screen may have moved the window to another.
        int refreshRate = RefreshRate();
        while (!Rl.WindowShouldClose())
        {
            double start = clock.Elapsed.TotalSeconds;
            float dt = (float)(start - previous);
            previous = start;

            bool step = false;
            if (playback != null)
            {
                // Watching: the window's keys steer the playback, the recorded input plays the game.
                // From the window's queue of keys: a tap shorter than a frame still counts (no game input reads it here).
                for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
                {
                    if (key == (int)Raylib_cs.KeyboardKey.Space) paused = !paused;
                    else if (key == (int)Raylib_cs.KeyboardKey.Right && paused) step = true;
                }
                dt = playback.NextDt;
                var size = playback.NextScreen;
                if ((int)size.X != Rl.GetScreenWidth() || (int)size.Y != Rl.GetScreenHeight()) Rl.SetWindowSize((int)size.X, (int)size.Y);
            }
            // The last frame's keys, through the player's bindings (the full-screen key may be another than F11).
            else if (world.Input.KeyPressed(Engine.Key.F11))
            {
                // A command, so the session's recording carries it.
                world.Commands.Issue("fullscreen");
                refreshRate = RefreshRate();
            }
            world.ScreenSize = new System.Numerics.Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());

            if (paused && !step)
            {
                render();
                last = false;
                SleepToTarget(clock, start, DefaultFrameRate);
                continue;
            }
            stats.BeginFrame(world);
            world.Frame(dt, render);
            stats.EndFrame(drawCalls);
            frames++;
            if (last) break;

            SleepToTarget(clock, start, TargetFrameRate(world, VerticalSync ? refreshRate : 0));
        }

        // Closing the window is leaving: the level pays its coins as its menu button would. It is a command run in
        // one last frame of no time, so the session's recording ends the same way.
        if (!last && playback == null)
        {
            world.Commands.Issue("quit");
            world.Frame(0f);
        }
        settings.Changed.Unsubscribe(applySettings);
        if (scaled.Id != 0) Rl.UnloadRenderTexture(scaled);
        world.Audio.CloseDevice();
        (world.InputSource as IDisposable)?.Dispose();
        UiDrawing.ReleaseTextures();
        renderer.Dispose();
        Rl.CloseWindow();
        beforeReport?.Invoke(world);
        if (options.Report)
        {
            world.Report.Set("frames drawn", framesDrawn);
            stats.Print(world);
        }
        return 0;
    }

    /// <summary>"REPLAY" and the frame, top left, so a watched session is never taken for live play.</summary>
    static void ReplayBadge(InputPlayback playback, bool paused)
    {
        var text = $"REPLAY  frame {playback.Frame} / {playback.FrameCount}{(paused ? "  paused (Space plays, Right steps)" : "")}";
        int w = Rl.MeasureText(text, 20);
        Rl.DrawRectangle(8, 8, w + 16, 32, new Raylib_cs.Color(0, 0, 0, 160));
        Rl.DrawText(text, 16, 14, 20, Raylib_cs.Color.White);
    }

    /// <summary>The size the 3D picture is drawn at for a window of that size and the player's resolution scale (0.5 to 1).</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, float scale)
    {
        float s = float.IsFinite(scale) ? Math.Clamp(scale, 0.5f, 1f) : 1f;
        if (s >= 0.999f) return (width, height);
        return (Math.Max(1, (int)MathF.Round(width * s)), Math.Max(1, (int)MathF.Round(height * s)));
    }

    /// <summary>Whether frames wait for the screen's refresh.</summary>
    public static bool VerticalSync { get; set; } = true;

    /// <summary>
    /// The game's target (default 60 when it asks for none), capped at <see cref="MaxFrameRate"/>, and with vertical
    /// sync at the screen's refresh rate (more frames than the screen shows are never seen).
    /// </summary>
    public static int TargetFrameRate(World world, int refreshRate = 0)
    {
        int asked = world.Time.TargetFrameRate;
        int cap = VerticalSync && refreshRate > 0 ? Math.Min(refreshRate, MaxFrameRate) : MaxFrameRate;
        return asked <= 0 ? Math.Min(DefaultFrameRate, cap) : Math.Min(asked, cap);
    }

    /// <summary>What can change while the window is open: full screen and vertical sync.</summary>
    static void ApplyDisplay(UserSettings settings)
    {
        bool full = Rl.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        if (full != settings.Fullscreen) Rl.ToggleBorderlessWindowed();
        VerticalSync = settings.VerticalSync;
        if (settings.VerticalSync) Rl.SetWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        else Rl.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
    }

    static int RefreshRate()
    {
        int rate = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        return rate > 0 ? rate : DefaultFrameRate;
    }

    /// <summary>
    /// On Linux a window needs an X or Wayland display, and the window library crashes instead of failing when the
    /// display named in the environment cannot be reached; so knock on the display's socket first.
    /// </summary>
    public static bool DisplayAvailable()
    {
        bool ok = DisplayAvailable(out var probe);
        CloseProbe(probe);
        return ok;
    }

    /// <summary>As <see cref="DisplayAvailable()"/>, keeping the test connection open (close it with <see cref="CloseProbe"/>).</summary>
    static bool DisplayAvailable(out IntPtr probe)
    {
        probe = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return X11Reachable(Environment.GetEnvironmentVariable("DISPLAY"), out probe);
    }

    static void CloseProbe(IntPtr probe)
    {
        if (probe != IntPtr.Zero) XCloseDisplay(probe);
    }

    /// <summary>
    /// Opens and closes a connection the way the window library will: a display that exists but refuses us
    /// (no authorisation, a dead server) must not get as far as the window library, which crashes on it.
    /// </summary>
    static bool X11Reachable(string? display, out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (string.IsNullOrEmpty(display)) return false;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
            return connection != IntPtr.Zero;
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
        // Sleeping through the wait keeps the CPU idle; a frame a fraction of a millisecond late is never seen.
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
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
