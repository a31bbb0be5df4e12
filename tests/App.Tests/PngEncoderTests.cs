/*
 * Checks PngEncoder and the icon containers GameIcon builds by reading the bytes back with a small
 * decoder of its own. Decode verifies a PNG's structure and checksums and returns its size and
 * RGBA pixels. The pixel test compares those with its input, and the icon tests first walk the
 * container's directory or chain of entries, then pass each embedded PNG to the same decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

public class PngEncoderTests
{
    // Reads back what a PNG reader checks: signature, chunk CRCs, the header and the unfiltered rows.
    static (int width, int height, byte[] rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // A chunk is a 4-byte length, a 4-byte kind, the data and a 4-byte CRC. The CRC covers
            // kind and data but not the length, and the length counts data only, hence the step of
            // 12 + length below. A 13-byte IHDR at 8 has its CRC at 29, and the next chunk starts
            // at 33.
            var kindAndData = png.AsSpan(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            Assert.Equal(Crc32(kindAndData), crc);
            string kind = System.Text.Encoding.ASCII.GetString(kindAndData[..4]);
            var data = kindAndData[4..];
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Eight bits per channel and colour type 6, RGBA; the four bytes per pixel assumed
                // below depend on both.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (kind == "IDAT") idat.Write(data);
            pos += 12 + length;
        }
        // Inflated only after the loop, since the IDAT chunks together form one zlib stream and
        // may split it anywhere.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by a filter byte, so a row 3 pixels wide takes 13 bytes. Only
            // filter 0 leaves the pixels as they are, which is what lets the next line copy them
            // unchanged.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    // Bit by bit, independent of the encoder's table.
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void Pixels_come_back_as_written()
    {
        var pixels = new byte[3 * 2 * 4];
        // The 24 values run from 0 to 253 in steps of 11, all distinct and within a byte, so a
        // swapped channel, pixel or row would show.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 11);
        var (w, h, back) = Decode(PngEncoder.Encode(3, 2, pixels));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(pixels, back);
    }

    [Fact]
    public void A_wrong_pixel_count_is_refused()
    {
        // Four pixels need 16 bytes, so this array is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
    }

    [Fact]
    public void The_icon_is_a_picture_with_a_transparent_corner_and_an_opaque_middle()
    {
        var icon = GameIcon.Paint(64);
        var (w, h, rgba) = Decode(PngEncoder.Encode(icon.Width, icon.Height, icon.Pixels));
        Assert.Equal((64, 64), (w, h));
        Assert.Equal(0, rgba[3]);
        // The alpha byte of pixel (32, 32): rows are 64 pixels wide, so its index is 2080 * 4 + 3
        // = 8323.
        Assert.Equal(255, rgba[(32 * 64 + 32) * 4 + 3]);
    }

    // Each icon file the builds carry: the entries' stated sizes match the PNG inside, at the offsets given.
    [Fact]
    public void The_windows_icon_file_holds_each_size_as_a_png_where_its_directory_says()
    {
        var ico = GameIcon.Ico();
        Assert.Equal((0, 1), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2)));
        int count = BitConverter.ToUInt16(ico, 4);
        Assert.Equal(GameIcon.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow a 6-byte header, so the second begins at 22.
            int entry = 6 + 16 * i;
            // The size is stored in one byte, which cannot hold 256; zero stands for it.
            int stated = ico[entry] == 0 ? 256 : ico[entry];
            int length = BitConverter.ToInt32(ico, entry + 8), offset = BitConverter.ToInt32(ico, entry + 12);
            var (w, h, _) = Decode(ico[offset..(offset + length)]);
            Assert.Equal((stated, stated), (w, h));
        }
    }

    [Fact]
    public void The_macos_icon_family_is_a_chain_of_typed_pngs_filling_the_file_exactly()
    {
        var icns = GameIcon.Icns();
        static int BigEndian(byte[] b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BigEndian(icns, 4));
        // Skips the file's own 8-byte header, the type and total length checked above.
        int at = 8;
        foreach (var (type, size) in GameIcon.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            // Unlike a PNG chunk's, this length includes the entry's 8-byte header, so the picture
            // lies between at + 8 and at + length, and adding length alone reaches the next entry.
            int length = BigEndian(icns, at + 4);
            var (w, h, _) = Decode(icns[(at + 8)..(at + length)]);
            Assert.Equal((size, size), (w, h));
            at += length;
        }
        // Ending exactly here rules out both bytes left over and entries beyond those listed.
        Assert.Equal(icns.Length, at);
    }
}
