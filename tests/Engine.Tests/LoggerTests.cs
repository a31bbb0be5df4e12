/*
 * Checks what the Logger writes to its file, what a capture hears, and how it copes with a full
 * disk or a file that grows too long. Most tests write through a Logger on a temporary file,
 * dispose it, and then read the file back, comparing line ends because each line opens with the
 * current time. Two tests measure that repeated lines allocate nothing after a first one has set
 * up the buffers. FullDisk replaces the real stream to make writing and closing fail on demand,
 * and the last test covers the cutting of long values by LogText.
 */
using System.Text;

namespace FruitVolley.Engine.Tests;

public class LoggerTests
{
    [Theory]
    [InlineData(LogLevel.Info, "读取通关信息：1")]
    [InlineData(LogLevel.Info, "保存通关信息：3")]
    [InlineData(LogLevel.Error, "没有找到物体 gameCoinsTXT (1)")]
    public void Chinese_lines_reach_the_file_exactly_in_UTF8(LogLevel level, string text)
    {
        using var folder = new TempFolder("fv-log");
        var dir = folder.Path;
        var path = Path.Combine(dir, "fruitvolley.log");
        // The inner block disposes the logger, and with it the file, before the bytes are read.
        using (var log = new Logger())
        {
            log.OpenFile(path);
            using var capture = log.Capture();
            log.Write(level, text);
            Assert.Equal(new LogLine(level, text), Assert.Single(capture.Lines));
        }
        var bytes = File.ReadAllBytes(path);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
        // Built without the time that precedes it in the file, which is why only the end of the
        // bytes is compared.
        var expected = Encoding.UTF8.GetBytes($"[{level.ToString().ToLowerInvariant()}] {text}{Environment.NewLine}");
        Assert.True(bytes.AsSpan().EndsWith(expected), "the line's UTF-8 bytes end the file");
    }

    [Fact]
    public void The_file_is_appended_to_across_runs_and_errors_are_counted()
    {
        using var folder = new TempFolder("fv-log");
        var dir = folder.Path;
        var path = Path.Combine(dir, "fruitvolley.log");
        using (var log = new Logger()) { log.OpenFile(path); log.Info("first run"); }
        using (var log = new Logger())
        {
            log.OpenFile(path);
            log.Error("second run");
            log.Warning("careful");
            // Each Logger counts from zero: the file holds three lines, but this one wrote a
            // single error and a single warning.
            Assert.Equal(1, log.ErrorCount);
            Assert.Equal(1, log.WarningCount);
        }
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] first run", lines[0]);
        Assert.EndsWith("[error] second run", lines[1]);
    }

    [Fact]
    public void Lines_written_to_the_file_again_and_again_allocate_nothing_and_keep_their_form()
    {
        using var folder = new TempFolder("fv-log");
        var dir = folder.Path;
        var path = Path.Combine(dir, "fruitvolley.log");
        using (var log = new Logger())
        {
            log.OpenFile(path);
            log.Info("角色正在移动"); // the writer's buffers are made with the first line
            // Ten rounds of two lines, with the one above, give the 21 lines expected at least.
            long bytes = Allocations.Of(() => { for (int i = 0; i < 10; i++) { log.Info("角色正在移动"); log.Warning("主船开炮"); } });
            Assert.Equal(0, bytes);
        }
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        Assert.True(lines.Length >= 21);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}.\d{2}.\d{2}\.\d{3} \[info\] 角色正在移动$", lines[0]);
        // Index 2 is the first warning: 0 is the warm-up line and 1 the first measured info line.
        // The plain dots in the time pattern accept any separator.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}.\d{2}.\d{2}\.\d{3} \[warning\] 主船开炮$", lines[2]);
    }

    // A line of parts reads exactly as the same line built as a string, numbers as FloatText writes them in any locale.
    [Theory]
    [InlineData("Fruit_three(Clone)", 1.5f)]
    [InlineData("水果", 0.33333334f)]
    [InlineData("", 1.5e-5f)]
    [InlineData("Fruit_one", 12f)]
    public void A_line_of_parts_reads_as_the_built_string(string name, float distance)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // The culture belongs to the thread, so it is put back even when a check fails; otherwise
        // later tests could run with German number formats.
        try
        {
            // German writes a decimal comma, so a number formatted by the current culture would
            // show up as "1,5" instead of "1.5".
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            using var log = new Logger();
            using var capture = log.Capture();
            log.Info($"Closest Fruit: {name} at distance: {distance}");
            log.Warning($"{3} of {name}, {distance:F2}");
            Assert.Equal(new[] { "Closest Fruit: " + name + " at distance: " + FloatText.Format(distance) }, capture.Texts(LogLevel.Info));
            Assert.Equal(new[] { "3 of " + name + ", " + distance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) }, capture.Texts(LogLevel.Warning));
            Assert.Equal(1, log.WarningCount);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_line_of_parts_written_every_second_allocates_nothing_and_reaches_the_file_whole()
    {
        using var folder = new TempFolder("fv-log");
        var path = Path.Combine(folder.Path, "fruitvolley.log");
        string name = "Fruit_two(Clone)";
        float distance = 2.25f;
        using (var log = new Logger())
        {
            log.OpenFile(path);
            // Sets up the buffers, so that the measured lines below can be held to zero bytes.
            log.Info($"Closest Fruit: {name} at distance: {distance}");
            long bytes = Allocations.Of(() => { for (int i = 0; i < 10; i++) log.Info($"Closest Fruit: {name} at distance: {distance + i}"); });
            Assert.Equal(0, bytes);
            // A line longer than the buffers grows them once, then is written whole.
            var longName = new string('x', 2000);
            log.Warning($"{longName}|{distance}");
        }
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        Assert.EndsWith("[info] Closest Fruit: Fruit_two(Clone) at distance: 2.25", lines[0]);
        Assert.EndsWith("[info] Closest Fruit: Fruit_two(Clone) at distance: 11.25", lines[10]);
        Assert.EndsWith("[warning] " + new string('x', 2000) + "|2.25", lines[^1]);
    }

    /// <summary>A disk that fills up: writes fail after a few bytes, and so does the close, as a full disk makes them.</summary>
    sealed class FullDisk(int room) : Stream
    {
        public int Writes, Closes;
        public override void Write(byte[] buffer, int offset, int count)
        {
            Writes++;
            // The count is taken off before the check and stays off, so once a write fails the
            // room is below zero and later writes fail too. With room 100, a write of 62 leaves 38
            // and a second one of 62 throws at -24.
            if ((room -= count) < 0) throw new IOException("No space left on device");
        }
        /// <summary>
        /// Counted before the throw, so a failed close still shows in Closes.
        /// </summary>
        protected override void Dispose(bool disposing) { Closes++; if (room < 0) throw new IOException("No space left on device"); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) { }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_after_the_first_failure_and_never_takes_the_game_down()
    {
        var dir = Directory.CreateTempSubdirectory("fv-log-").FullName;
        try
        {
            var disk = new FullDisk(room: 100);
            // The path given to OpenFile is ignored here: whatever the logger opens, it gets this
            // disk.
            var log = new Logger { OpenStream = _ => disk };
            log.OpenFile(Path.Combine(dir, "fruitvolley.log"));
            using var capture = log.Capture();
            for (int i = 0; i < 50; i++) log.Info($"line {i} of a game that plays on");
            Assert.True(log.FileDropped);
            int writes = disk.Writes;
            // A line takes about 62 bytes, so the second no longer fits in 100. The range leaves
            // room for a line written in more than one piece.
            Assert.InRange(writes, 2, 4); // the line that failed, and none after it
            log.Error("still heard");
            Assert.Equal(writes, disk.Writes);
            // The 50 lines of the loop and the error: losing the file must not silence the
            // capture.
            Assert.Equal(51, capture.Lines.Count); // tests and the report still see every line
            log.Dispose(); // the close at shutdown is where the game used to die
            log.Dispose();
            // Dropping the file and disposing twice may close the stream just once between them,
            // and the exception from that close must not escape.
            Assert.Equal(1, disk.Closes);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_log_is_rotated_while_playing_once_it_passes_its_cap()
    {
        var dir = Directory.CreateTempSubdirectory("fv-log-").FullName;
        var path = Path.Combine(dir, "fruitvolley.log");
        try
        {
            File.WriteAllText(path, new string('x', 1200) + "\n"); // an old run's lines, over the cap: moved at start
            using (var log = new Logger())
            {
                // The old file has 1200 + 1 = 1201 bytes, over the cap of 1000, so opening moves
                // it to ".1" whole.
                log.OpenFile(path, maxBytes: 1000);
                Assert.Equal(1201, new FileInfo(path + ".1").Length);
                // Each line is about 81 bytes, some 8100 in all, so the file is rotated several
                // times. Thirteen lines make about 1053 bytes, which is why the limits below allow
                // 100 bytes, roughly one line, over the cap.
                for (int i = 0; i < 100; i++) log.Info($"frame {i:000} and a line long enough to fill the file");
                Assert.InRange(new FileInfo(path).Length, 1, 1100);
                Assert.InRange(new FileInfo(path + ".1").Length, 1000, 1100);
            }
            var last = File.ReadAllLines(path).Last();
            Assert.EndsWith("frame 099 and a line long enough to fill the file", last);
            // Numbers are padded to three digits, so each of the 100 frames matches "frame 0"; the
            // old run's file of x's would not, which shows it was replaced.
            Assert.Contains("frame 0", File.ReadAllText(path + ".1"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(10, "0123456789")]
    [InlineData(250, "... (50 more characters)")]
    [InlineData(10_000_000, "... (9999800 more characters)")]
    public void Long_values_are_cut_at_200_characters_saying_how_many_were_left_out(int length, string ending)
    {
        // Repeating digits make a shifted or missing character visible when the first 200 are
        // compared.
        var value = string.Concat(Enumerable.Range(0, length).Select(i => (char)('0' + i % 10)));
        var cut = LogText.Cut(value);
        Assert.EndsWith(ending, cut);
        Assert.StartsWith(value[..Math.Min(length, 200)], cut);
        // At most 200 characters are kept besides the note: a value of 250 keeps 200 and reports
        // 50, while one of 10 stays whole and gets no note.
        Assert.True(cut.Length <= 200 + ending.Length);
    }
}
