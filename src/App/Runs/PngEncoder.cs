/*
 * Builds a PNG in memory: the signature, then the header, pixel and end chunks in the order the
 * format demands. Encode checks the buffer size and compresses the rows, and Chunk frames each
 * block.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>The smallest PNG writer that serves: 8-bit RGBA, one IDAT chunk, no filtering.</summary>
public static class PngEncoder
{
    /// <summary>PNG bytes of straight-alpha RGBA pixels, row 0 at the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width} x {height} RGBA pixels, got {rgba.Length} bytes");
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);

        using var packed = new MemoryStream();
        // Disposing this stream flushes the last compressed bytes, so the block must end before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // With this byte a 64-pixel row takes 257 bytes, not 256.
                z.WriteByte(0); // no filter
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream png, string kind, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // Counts the data alone, so IEND writes 0.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var name = Encoding.ASCII.GetBytes(kind);
        png.Write(name);
        png.Write(data);
        // The checksum covers name then data, the first result seeding the second; the length
        // stays out.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(data, Crc32.Of(name)));
        png.Write(word);
    }
}
