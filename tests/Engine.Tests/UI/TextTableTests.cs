/*
 * Checks how text tables are loaded from JSON, switched between languages and reduced to the code
 * points they use, and how font files are unpacked and sorted by weight. The load test writes real
 * files to a temporary folder, while the others fill a TextTable through Set or hand bytes and
 * paths straight to FontFiles. Tables and loggers are made afresh in each test, so no state passes
 * between them.
 */
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Engine.Tests;

public class TextTableTests
{
    /// <summary>
    /// A null problem means the table must load without an error, as with the trailing comma in the
    /// first row; otherwise the string must occur in the one error logged.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": \"A\", }", null)]
    [InlineData("[\"a\"]", "one object")]
    [InlineData("{ \"a\": 3 }", "en.json: a: must be a text")]
    [InlineData("{ \"a\": \"A\", \"a\": \"B\" }", "en.json: a: is given twice")]
    [InlineData("{ \"a\": ", "")]
    public void A_table_file_is_one_object_of_texts(string json, string? problem)
    {
        using var folder = new TempFolder("fruitvolley-text");
        var dir = folder.Path;
        Directory.CreateDirectory(Path.Combine(dir, TextTable.Folder));
        File.WriteAllText(Path.Combine(dir, TextTable.Folder, "en.json"), json);
        // This second table is well formed in every row, so the single error expected below can
        // only come from en.json.
        File.WriteAllText(Path.Combine(dir, TextTable.Folder, "zh.json"), "{ \"a\": \"甲\" }");
        var log = new Logger();
        using var capture = log.Capture();
        var table = new TextTable();
        table.Load(dir, log);
        if (problem == null)
        {
            Assert.Equal("A", table.Get("a", log));
            Assert.Equal(0, log.ErrorCount);
        }
        else
        {
            var error = Assert.Single(capture.Texts(LogLevel.Error));
            Assert.Contains("en.json", error);
            Assert.Contains(problem, error);
        }
    }

    [Fact]
    public void Only_a_change_of_the_shown_language_tells_the_labels()
    {
        var log = new Logger();
        // With no font for Chinese, Apply would fall back to English and the first switch below
        // would not count.
        var table = new TextTable { CjkFontAvailable = true };
        table.Set("zh", new() { ["a"] = "甲" });
        int told = 0;
        table.Changed.Subscribe(() => told++);
        // English is already shown, so this call tells nobody; the next one switches to zh and
        // counts, and the repeat after it does not, which leaves told at 1.
        table.Apply("en", log);
        table.Apply("zh", log);
        table.Apply("zh", log);
        Assert.Equal(1, told);
        table.CjkFontAvailable = false;
        table.Apply("zh", log); // cannot be drawn any more: back to English
        Assert.Equal("en", table.Language);
        Assert.Equal(2, told);
    }

    [Fact]
    public void The_code_points_of_a_table_are_ASCII_and_its_own_letters_once_each()
    {
        var table = new TextTable();
        table.Set("zh", new() { ["a"] = "开始开", ["b"] = "设置😀" });
        var cps = table.CodePoints("zh");
        // 95 printable ASCII characters plus 开, 始, 设, 置 and the emoji: the repeated 开 counts once,
        // and the emoji's two UTF-16 units make one code point.
        Assert.Equal(95 + 5, cps.Length);
        Assert.Contains(0x1F600, cps);
        Assert.Equal(cps.Order().ToArray(), cps);
    }

    [Fact]
    public void A_font_collection_reads_as_its_first_face_with_the_table_offsets_kept()
    {
        // ttcf header (12 bytes + one offset), then the face's directory (12 bytes + 16 per table) at offset 16.
        var file = new byte[64];
        "ttcf"u8.CopyTo(file);
        file[11] = 1; // one face
        file[15] = 16; // at offset 16
        file[16 + 0] = 0; file[16 + 1] = 1; // sfnt version 0x00010000
        file[16 + 5] = 2; // two tables
        // Each record byte holds its own index, 28 to 59, so a shifted or rewritten record shows
        // up in the comparison.
        for (int i = 16 + 12; i < 16 + 12 + 32; i++) file[i] = (byte)i; // the table records
        file[63] = 0xAB; // table data after the directory

        var face = FontFiles.FirstFace(file);

        // The 44 bytes are the 12-byte directory head and two 16-byte records, moved from offset
        // 16 to the front. Table offsets count from the start of the file, so the data behind them
        // must stay put: byte 63 and the length are unchanged.
        Assert.Equal(file.AsSpan(16, 44).ToArray(), face.AsSpan(0, 44).ToArray());
        Assert.Equal(0xAB, face[63]);
        Assert.Equal(file.Length, face.Length);
        var plain = new byte[] { 0, 1, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        // A file without the ttcf tag comes back as the same array, not a copy.
        Assert.Same(plain, FontFiles.FirstFace(plain));
    }

    /// <summary>
    /// The name need not say bold: wqy-zenhei counts as heavy, while msyhbd and msyh differ only by
    /// their ending.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", true)]
    [InlineData("C:/Windows/Fonts/msyhbd.ttc", true)]
    [InlineData("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", true)]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", false)]
    [InlineData("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", false)]
    [InlineData("C:/Windows/Fonts/msyh.ttc", false)]
    [InlineData("/home/me/fonts/MyFont.otf", false)]
    public void Regular_weight_chinese_faces_are_told_from_heavy_ones(string path, bool heavy) =>
        Assert.Equal(heavy, FontFiles.IsHeavyFace(path));
}
