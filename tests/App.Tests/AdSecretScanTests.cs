/*
 * Feeds the program a series of ads.json files that carry one key in different places, and
 * searches standard output, standard error and the log file for pieces of it. Files builds the
 * contents, and the theory runs the program once for each of them in a fresh temporary folder,
 * which is deleted even when an assertion fails.
 */
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

/// <summary>A key pasted into any field of ads.json, the right one or a wrong one, never reaches any output.</summary>
public class AdSecretScanTests
{
    const string Key = "SECZCFENT35eTg2Hy9Ws8Th9Oy0Cs2Um9Qy6Ql9Jj4VtIdNeWbBhNtWeSbIaKpNj";

    static readonly string[] Fields = ["mediaId", "mediaKey", "clientId", "channel", "adSpaceId", "ads", "fromTheFuture"];

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var field in Fields)
        {
            // Each of these files holds all seven names. Only the field under test gets the key,
            // and "ads" stays "on" unless it is that field.
            var values = Fields.ToDictionary(f => f, f => f == "ads" ? "\"on\"" : "\"\"");
            values[field] = $"\"{Key}\"";
            data.Add("{" + string.Join(", ", values.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + "}");
        }
        data.Add($"{{\"channel\": [\"{Key}\"], \"clientId\": {{\"{Key}\": 1}}}}"); // not text at all
        data.Add($"{{\"{Key}\": \"{Key}\"}}");                                   // as a name
        data.Add($"{{\"mediaKey\": \"{Key}, \"channel\": }}");                   // a file that does not parse
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_key_appears_in_no_output(string adsJson)
    {
        var dir = Directory.CreateTempSubdirectory("fv-secret-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), adsJson);
            var run = ProgramRun.Start(dir, "--headless", "--autoplay", "--scene", "1", "--seed", "3", "--seconds", "20", "--report");
            // Even a settings file that does not parse must let the run finish with exit code 0.
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            // The report here and the AdService line below must be present, or the search could
            // pass on empty output.
            Assert.Contains("report: ", run.Output);
            var log = File.ReadAllText(Path.Combine(dir, PersistentStore.LogFileName));
            Assert.Contains("AdService", log);
            foreach (var (name, text) in new[] { ("standard output", run.Output), ("standard error", run.Errors), ("the log file", log) })
                for (int i = 0; i + 8 <= Key.Length; i++)
                    Assert.False(text.Contains(Key.Substring(i, 8), StringComparison.Ordinal), $"{name} holds a piece of the key: {Key.Substring(i, 8)}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
