using FruitVolley.Engine;
using Rl = Raylib_cs.Raylib;

namespace FruitVolley.Bench;

/// <summary>
/// Draws the same frame two ways, one after the other with nothing moved in between, reads both pictures back and
/// counts the pixels that differ: exactly (any channel) and beyond a fuzz (colour distance over 10 % of full scale,
/// as image tools count it). The world then runs on for a while and the next pair is drawn.
/// </summary>
public sealed class PicturePairs
{
    public const double Fuzz = 0.10;

    byte[] _first = Array.Empty<byte>(), _second = Array.Empty<byte>();

    public readonly record struct Result(int Frames, int FramesDiffering, long Exact, long Fuzzy, long MostExact, long Pixels)
    {
        public double FuzzyShare => Pixels == 0 ? 0 : (double)Fuzzy / Pixels;
    }

    /// <summary>
    /// <paramref name="frames"/> pairs, <paramref name="apart"/> seconds of game time apart; each pair draws with
    /// <paramref name="drawFirst"/> and then <paramref name="drawSecond"/> (each clears and draws the whole picture).
    /// </summary>
    public Result Run(World world, int frames, float apart, Action drawFirst, Action drawSecond, string? keepDiffering = null)
    {
        int frameDiffers = 0;
        long exact = 0, fuzzy = 0, most = 0, pixels = 0;
        for (int f = 0; f < frames; f++)
        {
            for (float t = 0; t < apart; t += LevelScene.FrameTime) world.Frame(LevelScene.FrameTime);
            Rl.BeginDrawing();
            drawFirst();
            var first = Read(ref _first);
            drawSecond();
            var second = Read(ref _second);
            Rl.EndDrawing();
            var (e, z) = Count(_first, _second);
            if (e > 0 && keepDiffering != null)
            {
                // Both pictures of a pair that differs, to look at.
                Directory.CreateDirectory(keepDiffering);
                Rl.ImageFormat(ref first, Raylib_cs.PixelFormat.UncompressedR8G8B8);
                Rl.ImageFormat(ref second, Raylib_cs.PixelFormat.UncompressedR8G8B8);
                Rl.ExportImage(first, Path.GetFullPath(Path.Combine(keepDiffering, $"pair{f + 1}-a.png")));
                Rl.ExportImage(second, Path.GetFullPath(Path.Combine(keepDiffering, $"pair{f + 1}-b.png")));
            }
            Rl.UnloadImage(first);
            Rl.UnloadImage(second);
            if (e > 0) frameDiffers++;
            exact += e; fuzzy += z; most = Math.Max(most, e);
            pixels += _first.Length / 4;
        }
        return new Result(frames, frameDiffers, exact, fuzzy, most, pixels);
    }

    static unsafe Raylib_cs.Image Read(ref byte[] into)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        int bytes = image.Width * image.Height * 4;
        if (into.Length != bytes) into = new byte[bytes];
        new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(into);
        return image;
    }

    static (long Exact, long Fuzzy) Count(byte[] a, byte[] b)
    {
        long exact = 0, fuzzy = 0;
        const double limit = Fuzz * 255 * Fuzz * 255 * 3;
        for (int i = 0; i < a.Length; i += 4)
        {
            int dr = a[i] - b[i], dg = a[i + 1] - b[i + 1], db = a[i + 2] - b[i + 2];
            if (dr == 0 && dg == 0 && db == 0) continue;
            exact++;
            if (dr * dr + dg * dg + db * db > limit) fuzzy++;
        }
        return (exact, fuzzy);
    }
}
