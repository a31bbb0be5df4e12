using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// The game's icon, painted by code so that no picture is checked in: a cherry pair on a warm rounded tile with
/// the dotted aim line arcing over it. Used for the window and for the desktop entry of published builds.
/// </summary>
public static class GameIcon
{
    public static Sprite Paint(int size = 256)
    {
        float s = size / 256f;
        Vector2 P(float x, float y) => new(x * s, y * s);
        var c = new SpriteCanvas(size, size);

        var tile = Sdf.RoundRect(P(8, 8), P(248, 248), 48 * s);
        c.Fill(tile, p => Color.Lerp(new Color(1f, 0.55f, 0.2f), new Color(1f, 0.86f, 0.35f), p.Y / size));
        c.FillRing(P(128, 128), 112 * s, 6 * s, new Color(1f, 1f, 1f, 0.35f));

        // The aim line: dots rising from the lower left and curving over towards the cherries.
        for (int i = 0; i < 6; i++)
        {
            float t = i / 6f;
            var at = P(30 + 100 * t, 40 + 220 * t - 120 * t * t);
            c.FillCircle(at, (8 - i * 0.8f) * s, new Color(1f, 1f, 1f, 0.95f));
        }

        // Stems first, so the fruits sit over their ends.
        c.FillLine(P(112, 118), P(150, 196), 7 * s, new Color(0.35f, 0.55f, 0.15f));
        c.FillLine(P(176, 104), P(150, 196), 7 * s, new Color(0.35f, 0.55f, 0.15f));
        c.Fill(Sdf.Ellipse(P(172, 204), P(30, 13)), new Color(0.3f, 0.72f, 0.25f));

        foreach (var (x, y, r) in new[] { (106f, 96f, 40f), (178f, 86f, 36f) })
        {
            c.FillCircle(P(x, y - 3), r * s, new Color(0.45f, 0.02f, 0.08f));
            c.FillCircle(P(x, y), (r - 3) * s, new Color(0.86f, 0.08f, 0.16f));
            c.Fill(Sdf.Ellipse(P(x - r * 0.35f, y + r * 0.35f), P(r * 0.28f, r * 0.18f)), new Color(1f, 1f, 1f, 0.7f));
        }
        return c.ToSprite("GameIcon");
    }

    /// <summary>Sizes of a Windows icon file: the shell picks one for each view.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>Sizes of a macOS icon file and the type code of each (PNG data inside).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512) };

    /// <summary>
    /// Writes the icon; the file's extension picks the format: .ico (Windows, several sizes), .icns (macOS),
    /// anything else PNG at <paramref name="size"/> pixels.
    /// </summary>
    public static void Write(string path, int size = 256)
    {
        byte[] bytes = Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".ico" => Ico(),
            ".icns" => Icns(),
            _ => Png(size),
        };
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, bytes);
    }

    static byte[] Png(int size)
    {
        var icon = Paint(size);
        return PngEncoder.Encode(icon.Width, icon.Height, icon.Pixels);
    }

    /// <summary>An icon directory of PNG images (read by every Windows since Vista).</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int s = IcoSizes[i];
            w.Write((byte)(s >= 256 ? 0 : s)); w.Write((byte)(s >= 256 ? 0 : s)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(images[i].Length); w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A macOS icon family: big-endian lengths, one PNG per entry.</summary>
    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: Png(e.Size))).ToArray();
        int total = 8 + entries.Sum(e => 8 + e.Data.Length);
        var bytes = new byte[total];
        int at = 0;
        void Tag(string type, int length)
        {
            System.Text.Encoding.ASCII.GetBytes(type, 0, 4, bytes, at);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), length);
            at += 8;
        }
        Tag("icns", total);
        foreach (var (type, data) in entries)
        {
            Tag(type, 8 + data.Length);
            data.CopyTo(bytes, at);
            at += data.Length;
        }
        return bytes;
    }
}
