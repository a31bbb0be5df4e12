/*
 * Plays one headless run with a made-up media key in ads.json and checks that no eight-character
 * piece of it comes out. The settings file is written before the host is created, the run is
 * advanced in steps past one completed video, and the log lines, the report and the label texts
 * are then searched together. The log file on disk gets the same search at the end.
 */
using FruitVolley.App;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.App.Tests;

/// <summary>The media key from ads.json over a whole run with a video watched: never in the log, the report or on screen, not even a piece of it.</summary>
[Collection("scene singletons")]
public class AdKeyRunTests
{
    const string Key = "Zq7Rk2Lm9Xv4Tb8Nc3Hd6Fg1Jp5Ws0YaQeRtUyIoPlKjHgFdSaZxCvBnMqWeRtYu";

    /// <summary>
    /// Sliding windows of eight characters, so a shortened or cut key is caught too: a key of 10
    /// characters would give 10 - 7 = 3 pieces, starting at 0, 1 and 2.
    /// </summary>
    static IEnumerable<string> Pieces() => Enumerable.Range(0, Key.Length - 7).Select(i => Key.Substring(i, 8));

    [Fact]
    public void The_key_never_appears_in_the_log_the_report_or_the_screen()
    {
        using var folder = new TempFolder("fv-adkey");
        var dir = folder.Path;
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName),
            $$"""{ "mediaId": "1234567", "mediaKey": "{{Key}}", "clientId": "abcdefghij01234567", "channel": "abcdef", "adSpaceId": "7654321" }""");
        var shown = new List<string>();
        GameHost? host = null;
        string Run(params string[] args)
        {
            var options = AppOptions.Parse(args, out var error) ?? throw new Xunit.Sdk.XunitException(error);
            return HeadlessRunner.Run(host!.World, options) == 0 ? host.World.Report.Line() : "failed";
        }
        var start = AppOptions.Parse(new[] { "--headless", "--autoplay", "--scene", "1", "--seed", "3", "--store", dir }, out _)!;
        using (host = GameHost.Create(start))
        {
            using var log = host.Log.Capture();
            Assert.Null(host.Start());
            Run("--headless", "--seconds", "2");
            Assert.True(host.World.Ads.IsInitialized);
            Assert.False(host.World.Ads.IsDemo);
            qel_GameManager._instance!.OnGameOverEvent();
            // The autoplayer takes the ad bonus; the labels are read while the video is up.
            for (float t = 3; t <= 20; t += 0.5f)
            {
                Run("--headless", "--seconds", t.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (host.World.Ads.IsShowing) shown.AddRange(host.World.FindAll<TextLabel>().Select(l => l.text));
            }
            var report = Run("--headless", "--seconds", "20", "--report");
            Assert.Equal(1, host.World.Ads.VideosCompleted);
            // Proves that labels were read during the video; with an empty list the search below
            // would pass without having checked any screen text.
            Assert.Contains("AD", shown);

            var texts = log.Lines.Select(l => l.Text).Append(report).Concat(shown).ToList();
            Assert.Contains("广告关闭", texts);
            Assert.Contains(texts, t => t.Contains("key (set)"));
            foreach (var piece in Pieces()) Assert.DoesNotContain(texts, t => t.Contains(piece, StringComparison.Ordinal));
        }
        // Read only after the using block has disposed the host.
        var file = File.ReadAllText(Path.Combine(dir, PersistentStore.LogFileName));
        Assert.Contains("初始化完成", file);
        foreach (var piece in Pieces()) Assert.DoesNotContain(piece, file);
    }
}
