/*
 * Hashes each file under a root, then folds the ordered paths and hashes into one digest. A
 * recording's header stores both results of Of; at playback the digest decides whether content
 * matches, and Differences only words the mismatch.
 */
using System.Security.Cryptography;
using System.Text;

namespace FruitVolley.App;

/// <summary>A hash of the content folder, and a short one per file, so a recording can say which files changed.</summary>
public static class ContentFingerprint
{
    public static (string Hash, SortedDictionary<string, string> Files) Of(string root)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using var all = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Forward slashes and ordinal order keep the digest independent of platform and listing
        // order. Any dot-led part below the root excludes a file, such as ".cache/a.json".
        var paths = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Where(p => !p.Split('/').Any(part => part.StartsWith('.')))
            .OrderBy(p => p, StringComparer.Ordinal);
        foreach (var rel in paths)
        {
            var bytes = File.ReadAllBytes(Path.Combine(root, rel));
            var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
            files[rel] = hash[..16];
            // The path is hashed too, so a rename alone changes the digest; the full file hash
            // goes in, not the 16 digits kept for display.
            all.AppendData(Encoding.UTF8.GetBytes(rel + "\n" + hash + "\n"));
        }
        return (Convert.ToHexStringLower(all.GetHashAndReset())[..32], files);
    }

    /// <summary>"scenes/a.json changed, templates/b.json missing here, ..." (at most a few named).</summary>
    public static string Differences(IReadOnlyDictionary<string, string> recorded, IReadOnlyDictionary<string, string> here)
    {
        var lines = new List<string>();
        foreach (var (path, hash) in recorded)
        {
            if (!here.TryGetValue(path, out var now)) lines.Add($"{path} missing here");
            else if (now != hash) lines.Add($"{path} changed");
        }
        foreach (var path in here.Keys) if (!recorded.ContainsKey(path)) lines.Add($"{path} new here");
        const int shown = 5;
        var text = string.Join(", ", lines.Take(shown));
        // Seven differences give five named "and 2 more"; none gives an empty string.
        return lines.Count > shown ? $"{text} and {lines.Count - shown} more" : text;
    }
}
