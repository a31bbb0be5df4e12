/*
 * Checks the file that Logger writes: exact UTF-8 text without a byte-order mark, appending across
 * runs, and repeated writing without allocation, along with the error and warning counts. The
 * tests work in their own directory under the temp path, named with a new Guid, and delete it in a
 * finally block. They dispose the logger before reading the file, so the lines are written out and
 * the file is closed.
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
        var dir = Path.Combine(Path.GetTempPath(), "fv-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "fruitvolley.log");
        try
        {
            using (var log = new Logger())
            {
                log.OpenFile(path);
                using var capture = log.Capture();
                log.Write(level, text);
                // The capture holds level and text alone; the time is added only in the file.
                Assert.Equal(new LogLine(level, text), Assert.Single(capture.Lines));
            }
            var bytes = File.ReadAllBytes(path);
            Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
            // Only the end of the file is compared, because the line begins with a time that
            // differs from run to run.
            var expected = Encoding.UTF8.GetBytes($"[{level.ToString().ToLowerInvariant()}] {text}{Environment.NewLine}");
            Assert.True(bytes.AsSpan().EndsWith(expected), "the line's UTF-8 bytes end the file");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_file_is_appended_to_across_runs_and_errors_are_counted()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fv-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "fruitvolley.log");
        try
        {
            using (var log = new Logger()) { log.OpenFile(path); log.Info("first run"); }
            using (var log = new Logger())
            {
                log.OpenFile(path);
                log.Error("second run");
                log.Warning("careful");
                Assert.Equal(1, log.ErrorCount);
                Assert.Equal(1, log.WarningCount);
            }
            var lines = File.ReadAllLines(path, Encoding.UTF8);
            // One line from the first logger and two from the second: opening the file again kept
            // what was there.
            Assert.Equal(3, lines.Length);
            Assert.EndsWith("[info] first run", lines[0]);
            Assert.EndsWith("[error] second run", lines[1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Lines_written_to_the_file_again_and_again_allocate_nothing_and_keep_their_form()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fv-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "fruitvolley.log");
        try
        {
            using (var log = new Logger())
            {
                log.OpenFile(path);
                log.Info("角色正在移动"); // the writer's buffers are made with the first line
                long bytes = Allocations.Of(() => { for (int i = 0; i < 10; i++) { log.Info("角色正在移动"); log.Warning("主船开炮"); } });
                Assert.Equal(0, bytes);
            }
            var lines = File.ReadAllLines(path, Encoding.UTF8);
            // A minimum: the first line plus 10 rounds of 2 makes 21, so running the action more
            // than once would also pass.
            Assert.True(lines.Length >= 21);
            // The unescaped dots between hours, minutes and seconds accept any separator; the
            // escaped one before the milliseconds must be a real dot.
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}.\d{2}.\d{2}\.\d{3} \[info\] 角色正在移动$", lines[0]);
            // Index 0 is the line written before measuring and index 1 the loop's first Info, so
            // index 2 is its first Warning.
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}.\d{2}.\d{2}\.\d{3} \[warning\] 主船开炮$", lines[2]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
