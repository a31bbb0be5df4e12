using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FruitVolley.Engine;

/// <summary>
/// The ad service's settings, from "ads.json" beside the saved progress: the IDs and the key the ad platform
/// issues for this app, and whether the player wants ads at all ("ads": "off" makes every load fail).
/// A first run writes the file with empty values; empty values make the service run its offline demo.
/// The key is kept as an <see cref="AdSecret"/>: nothing here ever writes it to the log.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string MediaId { get; init; } = "";
    public AdSecret MediaKey { get; init; }
    public string ClientId { get; init; } = "";
    public string Channel { get; init; } = "";
    public string AdSpaceId { get; init; } = "";
    /// <summary>False when the file says "ads": "off".</summary>
    public bool AdsOn { get; init; } = true;

    /// <summary>The file this came from, or null for settings made in memory.</summary>
    public string? FilePath { get; init; }

    /// <summary>A numeric ID as the service takes it; 0 when empty or not a whole number that fits.</summary>
    public static int IdNumber(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;

    const string Template = """
        {
          "mediaId": "",
          "mediaKey": "",
          "clientId": "",
          "channel": "",
          "adSpaceId": "",
          "ads": "on"
        }

        """;

    /// <summary>
    /// Reads the settings from <paramref name="directory"/>, writing the empty file first when there is none.
    /// A file that cannot be read gives empty settings and a warning naming the file. Nothing read from the file is
    /// ever printed, whatever field it sits in: a key pasted into the wrong field is as secret as in the right one.
    /// </summary>
    public static AdSettings Load(string directory, Logger log)
    {
        var path = Path.Combine(directory, FileName);
        var read = PlayerFile.Read(path, PlayerFile.SettingsCap);
        if (read.State == PlayerFileState.Missing)
        {
            try { Directory.CreateDirectory(directory); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(Template), out _) is { } failed)
                log.Warning($"ads: {path} cannot be written ({failed.GetType().Name}); ads run as the offline demo");
            else log.Info($"ads: wrote {path} with empty values; fill it in to serve real ads");
            return new AdSettings { FilePath = path };
        }
        if (read.State != PlayerFileState.Read)
        {
            log.Error($"ads: {path} {read.Problem}; ads run as the offline demo (the file is left as it is)");
            return new AdSettings { FilePath = path };
        }
        return Parse(System.Text.Encoding.UTF8.GetString(PlayerFile.Utf8(read.Bytes!, out _)), path, log);
    }

    /// <summary>Settings from the text of an ads.json file; <paramref name="file"/> names it in warnings.</summary>
    public static AdSettings Parse(string json, string file, Logger log)
    {
        JsonObject? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject; }
        catch (JsonException e)
        {
            // The parser's message may quote the text, and the text holds the key: say only where.
            log.Warning($"ads: {file}: not valid JSON (line {(e.LineNumber ?? 0) + 1}); ads run as the offline demo");
            return new AdSettings { FilePath = file };
        }
        if (root == null)
        {
            log.Warning($"ads: {file}: expected an object of settings; ads run as the offline demo");
            return new AdSettings { FilePath = file };
        }
        string Text(string name)
        {
            var node = root[name];
            if (node is JsonValue v)
            {
                if (v.TryGetValue(out string? s)) return s?.Trim() ?? "";
                if (v.TryGetValue(out long n)) return n.ToString(CultureInfo.InvariantCulture);
            }
            if (node != null) log.Warning($"ads: {file}: \"{name}\" should be text, not what the file holds (hidden); it is taken as empty");
            return "";
        }
        var ads = Text("ads");
        bool on = !string.Equals(ads, "off", StringComparison.OrdinalIgnoreCase);
        if (ads.Length > 0 && on && !string.Equals(ads, "on", StringComparison.OrdinalIgnoreCase))
            log.Warning($"ads: {file}: \"ads\" is \"on\" or \"off\", not what the file holds (hidden); ads stay on");
        return new AdSettings
        {
            MediaId = Text("mediaId"),
            MediaKey = new AdSecret(Text("mediaKey")),
            ClientId = Text("clientId"),
            Channel = Text("channel"),
            AdSpaceId = Text("adSpaceId"),
            AdsOn = on,
            FilePath = file,
        };
    }
}
