using System.Diagnostics;
using System.Globalization;
using FruitVolley.Engine;
using Rl = Raylib_cs.Raylib;

namespace FruitVolley.Bench;

/// <summary>
/// A level (1 unless <c>--scene N</c>) with 200 fruits in a 1280 x 720 window: our renderer against <see cref="BareDrawing"/>, the same
/// meshes drawn with the drawing library's own calls, in the same run. The world keeps running at the game's
/// frame time; blocks of frames alternate between the two ways of drawing, so a slow spell of the machine hits
/// both. A frame here is the whole frame (game, drawing, buffer swap), with no sleep and no frame cap.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int rounds = 8, block = 60, level = 1, pairs = 12, width = 1280, height = 720;
        string? pictures = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--block") block = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--pictures") pictures = args[++i];
            else if (args[i] == "--scene") level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--pairs") pairs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--size")
            {
                var wh = args[++i].Split('x');
                width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            }
        }
        // As the game's window chooses when left to itself (off where the pixels are drawn on the CPU), unless told.
        var antiAliasing = args.Contains("--msaa") ? AntiAliasing.On : args.Contains("--no-msaa") ? AntiAliasing.Off : AntiAliasing.Auto;
        bool msaa = Multisampling.Use(antiAliasing, Multisampling.SoftwareRendererLikely());
        bool finish = args.Contains("--finish");
        if (!DisplayAvailable())
        {
            Console.WriteLine("render: no display to open a window on (DISPLAY unset or unreachable); run under xvfb-run -a -s \"-screen 0 1280x720x24\"; skipped");
            return 0;
        }

        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (msaa) Rl.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        Rl.InitWindow(width, height, "Fruit Volley bench");
        if (!Rl.IsWindowReady())
        {
            Console.WriteLine("render: could not open a window; skipped");
            return 0;
        }
        string device = GlRenderer();

        using var world = LevelScene.Open(level);
        world.ScreenSize = new System.Numerics.Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        LevelScene.BuildPen(world);
        LevelScene.DropFruits(world);
        // Let the heap land first, so both ways draw a settled table of fruit.
        for (int i = 0; i < 2 * 1145; i++) world.Frame(LevelScene.FrameTime);

        if (args.Contains("--census"))
        {
            var by = new Dictionary<string, (int N, long T, int V)>();
            foreach (var r in world.Rendering.Renderers)
                if (r.mesh is { } m) { var e = by.GetValueOrDefault(m.Name); by[m.Name] = (e.N + 1, e.T + m.TriangleCount, m.VertexCount); }
            foreach (var (name, e) in by.OrderByDescending(x => x.Value.T).Take(25)) Console.WriteLine($"census {name}: {e.N} x {e.T / e.N} tris ({e.V} verts) = {e.T}");
        }
        var ours = new WindowRenderer { OcclusionCulling = !args.Contains("--no-occlusion"), DetailLevels = !args.Contains("--no-detail") };
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--detail-pixels") ours.DetailPixels = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--detail-deviation") ours.DetailDeviation = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var bare = new BareDrawing();
        if (!ours.Ready || !bare.Ready)
        {
            Console.WriteLine($"render: a shader did not compile on {device} (ours {ours.Ready}, bare {bare.Ready})");
            return 1;
        }

        int callsOurs = 0, callsBare = 0;
        // Where the frame goes: issuing the drawing (our side of the device), and the buffer swap, where a
        // software rasteriser does the pixels.
        long issue = 0, swap = 0, drawBytes = 0, largestDraw = 0;
        int allocatingDraws = 0;
        bool measuring = false;
        string? picture = null;
        Action drawOurs = () =>
        {
            Rl.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
            callsOurs = ours.Draw(world, world.Time.GameTime).DrawCalls;
            long t1 = Stopwatch.GetTimestamp();
            long drew = GC.GetAllocatedBytesForCurrentThread() - b0;
            drawBytes += drew;
            if (drew > 0 && measuring) { allocatingDraws++; largestDraw = Math.Max(largestDraw, drew); }
            if (picture != null) SavePicture(picture);
            Rl.EndDrawing();
            if (finish) Finish();
            issue += t1 - t0; swap += Stopwatch.GetTimestamp() - t1;
        };
        Action drawBare = () =>
        {
            Rl.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp();
            callsBare = bare.Draw(world);
            long t1 = Stopwatch.GetTimestamp();
            if (picture != null) SavePicture(picture);
            Rl.EndDrawing();
            if (finish) Finish();
            issue += t1 - t0; swap += Stopwatch.GetTimestamp() - t1;
        };
        if (pictures != null)
        {
            Directory.CreateDirectory(pictures);
            picture = Path.GetFullPath(Path.Combine(pictures, "render-ours.png"));
            world.Frame(LevelScene.FrameTime, drawOurs);
            picture = Path.GetFullPath(Path.Combine(pictures, "render-bare.png"));
            world.Frame(LevelScene.FrameTime, drawBare);
            picture = null;
        }

        // Ours three ways: as the game ships it, with occlusion only (full detail), and doing the same work as the
        // bare side (neither); a block of each and one of the bare side per round.
        bool shippedOcclusion = ours.OcclusionCulling, shippedDetail = ours.DetailLevels;
        var ways = new[] { ("as shipped", shippedOcclusion, shippedDetail), ("occlusion only", true, false), ("same work", false, false) };
        int n = ways.Length + 1;
        var seconds = new double[n];
        var frames = new int[n];
        var issues = new long[n];
        var swaps = new long[n];
        Action Way(int k) => k == ways.Length ? drawBare : () =>
        {
            ours.OcclusionCulling = ways[k].Item2;
            ours.DetailLevels = ways[k].Item3;
            drawOurs();
        };

        // One warm-up block each: uploads, compiling, the driver's first-use costs.
        for (int k = 0; k < n; k++) RunBlock(world, Way(k), block);

        measuring = true;
        var stages = world.Rendering.Stages;
        long oursBytes = 0, oursDrawBytes = 0;
        for (int r = 0; r < rounds && !Rl.WindowShouldClose(); r++)
        {
            // Each round starts with the next way, so none always follows the same one.
            for (int step = 0; step < n; step++)
            {
                int k = (r + step) % n;
                long before = GC.GetAllocatedBytesForCurrentThread();
                issue = swap = 0;
                drawBytes = 0;
                // The stages of the game as shipped.
                stages.Enabled = k == 0;
                double sec = RunBlock(world, Way(k), block);
                seconds[k] += sec; frames[k] += block; issues[k] += issue; swaps[k] += swap;
                if (k == 0) { oursBytes += GC.GetAllocatedBytesForCurrentThread() - before; oursDrawBytes += drawBytes; }
            }
            Console.WriteLine($"round {r + 1}: ours {frames[0] / seconds[0]:F1} fps as shipped, {frames[1] / seconds[1]:F1} occlusion only, {frames[2] / seconds[2]:F1} same work; bare {frames[3] / seconds[3]:F1} fps so far");
        }
        stages.Enabled = false;
        // The floor under any drawing at this size: a frame that only clears and swaps (the game still running).
        // On a software rasteriser that is the cost of the pixels themselves, however few triangles are drawn.
        Action drawEmpty = () => { Rl.BeginDrawing(); Rl.ClearBackground(Raylib_cs.Color.SkyBlue); Rl.EndDrawing(); if (finish) Finish(); };
        RunBlock(world, drawEmpty, block);
        double emptySeconds = RunBlock(world, drawEmpty, 4 * block) / (4 * block);
        ours.OcclusionCulling = shippedOcclusion;
        ours.DetailLevels = shippedDetail;
        // A last frame as shipped, for the counts below.
        world.Frame(LevelScene.FrameTime, drawOurs);
        double oursSeconds = seconds[0], bareSeconds = seconds[n - 1];
        int oursFrames = frames[0], bareFrames = frames[n - 1];
        long oursIssue = issues[0], oursSwap = swaps[0], bareIssue = issues[n - 1], bareSwap = swaps[n - 1];

        double fo = oursFrames / oursSeconds, fb = bareFrames / bareSeconds;
        var stats = world.Rendering.LastFrame;
        Console.WriteLine($"graphics device: {device}; {width} x {height}, {(msaa ? "4x MSAA asked for" : "no MSAA")}{(antiAliasing == AntiAliasing.Auto ? " (as the game's window chooses here)" : "")}; blocks of {block} frames, {rounds} rounds");
        var (vertices, triangles) = Geometry(world);
        Console.WriteLine($"drawn: {stats.MeshesDrawn} meshes ({vertices} vertices, {triangles} triangles in all), {stats.Lines} lines, {stats.Particles} particles; draw calls ours {callsOurs}, bare {callsBare}; {LevelScene.CountFruits(world)} fruits on the table");
        Console.WriteLine($"ours drew {ours.TrianglesLastFrame} triangles (detail levels {(ours.DetailLevels ? "on" : "off")}) and left out {ours.OccludedLastFrame} meshes ({ours.OccludedTrianglesLastFrame} triangles) hidden behind others and {ours.CulledLastFrame} outside the view (bare draws them all)");
        Console.WriteLine($"per frame, ours: {Ms(oursIssue, oursFrames):F2} ms issuing the drawing, {Ms(oursSwap, oursFrames):F2} ms in the swap, {1000 * oursSeconds / oursFrames - Ms(oursIssue + oursSwap, oursFrames):F2} ms the rest (the game)");
        Console.WriteLine($"per frame, bare: {Ms(bareIssue, bareFrames):F2} ms issuing the drawing, {Ms(bareSwap, bareFrames):F2} ms in the swap, {1000 * bareSeconds / bareFrames - Ms(bareIssue + bareSwap, bareFrames):F2} ms the rest (the game)");
        Console.WriteLine($"per frame, an empty frame (clear and swap only, the game running): {1000 * emptySeconds:F2} ms ({1 / emptySeconds:F0} fps)");
        Console.Write("per frame, ours drawing the meshes:");
        for (int i = 0; i < RenderStages.Names.Length; i++)
            Console.Write($"{(i == 0 ? " " : ", ")}{RenderStages.Names[i]} {stages.MeanMs((RenderStage)i):F2} ms");
        Console.WriteLine();
        Console.WriteLine($"ours: {oursBytes / Math.Max(1, oursFrames)} bytes/frame allocated on the main thread (game frame and drawing), of which the renderer {oursDrawBytes / Math.Max(1, oursFrames)}" +
                          (allocatingDraws > 0 ? $" ({allocatingDraws} of its timed draws allocated, the largest {largestDraw} bytes)" : ""));
        if (pairs > 0)
        {
            // The same frame with and without leaving out what is hidden: the pictures must not differ at all.
            bool occlusion = ours.OcclusionCulling;
            var p = new PicturePairs().Run(world, pairs, 0.25f,
                () => { ours.OcclusionCulling = true; ours.Draw(world, world.Time.GameTime); },
                () => { ours.OcclusionCulling = false; ours.Draw(world, world.Time.GameTime); },
                pictures == null ? null : Path.Combine(pictures, "occlusion"));
            ours.OcclusionCulling = occlusion;
            Console.WriteLine($"occlusion pairs: {p.Frames} frames drawn with and without it, {p.Exact} pixels differ in all ({p.FramesDiffering} frames differ, at most {p.MostExact} in one)");

            // The same frame in full detail and with the detail levels the game draws.
            bool detail = ours.DetailLevels;
            var d = new PicturePairs().Run(world, pairs, 0.25f,
                () => { ours.DetailLevels = false; ours.Draw(world, world.Time.GameTime); },
                () => { ours.DetailLevels = true; ours.Draw(world, world.Time.GameTime); },
                pictures == null ? null : Path.Combine(pictures, "detail"));
            ours.DetailLevels = detail;

            // The bare side against ours doing the same work: the same picture, within a fuzz.
            var b = new PicturePairs().Run(world, pairs, 0.25f,
                () => { ours.OcclusionCulling = false; ours.DetailLevels = false; ours.Draw(world, world.Time.GameTime); },
                () => bare.Draw(world),
                pictures == null ? null : Path.Combine(pictures, "bare"));
            ours.OcclusionCulling = occlusion;
            ours.DetailLevels = detail;
            Console.WriteLine($"bare pairs: {b.Frames} frames drawn by ours (same work) and by the bare side, {b.FuzzyShare:P2} of pixels differ at 10 % fuzz ({b.Fuzzy} in all; {b.Exact} differ at all)");
            Console.WriteLine($"detail pairs: {d.Frames} frames drawn in full detail and with detail levels, {d.FuzzyShare:P2} of pixels differ at 10 % fuzz ({d.Fuzzy} in all; {d.Exact} differ at all)");
        }
        bare.Dispose();
        ours.Dispose();
        Rl.CloseWindow();
        bool software = device.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || device.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        string where = software ? " (software GL" + (IsXvfb() ? " under Xvfb)" : ")") : "";
        Console.WriteLine($"render: same work {frames[2] / seconds[2]:F1} fps against bare {fb:F1}, ratio {frames[2] / seconds[2] / fb:F3}; occlusion only {frames[1] / seconds[1]:F1} fps, ratio {frames[1] / seconds[1] / fb:F3}{where}");
        Console.WriteLine($"render: ours {fo:F1} fps, bare {fb:F1} fps, ratio {fo / fb:F3} (as shipped, {width} x {height}){where}");
        return 0;
    }

    static unsafe delegate* unmanaged<void> _glFinish;

    /// <summary>Waits for the device to finish the frame, so its pixels are paid for in the swap, not in the next frame's drawing.</summary>
    static unsafe void Finish()
    {
        if (_glFinish == null)
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)
                || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glFinish", out var address)) return;
            _glFinish = (delegate* unmanaged<void>)address;
        }
        _glFinish();
    }

    /// <summary>Vertices and triangles of every mesh renderer of the world, before culling.</summary>
    static (long Vertices, long Triangles) Geometry(World world)
    {
        long v = 0, t = 0;
        foreach (var r in world.Rendering.Renderers)
            if (r.mesh is { } m) { v += m.VertexCount; t += m.Indices.Length / 3; }
        return (v, t);
    }

    static double Ms(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);

    static void SavePicture(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        Rl.ExportImage(image, path);
        Rl.UnloadImage(image);
    }

    static double RunBlock(World world, Action draw, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) world.Frame(LevelScene.FrameTime, draw);
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    static unsafe string GlRenderer()
    {
        // GL_RENDERER, to tell a real graphics card from a software rasteriser.
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glGetString", out var address)) return "unknown";
        var getString = (delegate* unmanaged<uint, byte*>)address;
        var s = getString(0x1F01);
        return s == null ? "unknown" : new string((sbyte*)s);
    }

    /// <summary>xvfb-run hands its clients an authority file in a folder of its own name.</summary>
    static bool IsXvfb() => Environment.GetEnvironmentVariable("XAUTHORITY")?.Contains("xvfb", StringComparison.OrdinalIgnoreCase) == true;

    /// <summary>The window library crashes, instead of failing, on a display it cannot reach; so knock first.</summary>
    static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int n)) return false;
        if (display[..colon] is not ("" or "unix")) return true; // a TCP display: let the library try
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }
}
