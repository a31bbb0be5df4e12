/*
 * Finds the candidate closest to a misspelt name by edit distance, so that an error message can
 * suggest it; Hint turns the result into text, empty for null.
 */
namespace FruitVolley.Engine;

/// <summary>The "did you mean" of a misspelt name: the same name in other case, or one a couple of letters away.</summary>
internal static class NearestName
{
    public static string? Find(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            if (string.Equals(c, name, StringComparison.OrdinalIgnoreCase)) return c;
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        // Longer names may differ by more edits: "colr" finds "color" at one edit, while a name of
        // up to three letters matches only in other case.
        int allowed = name.Length <= 3 ? 0 : name.Length <= 6 ? 1 : 2;
        return bestDistance <= allowed ? best : null;
    }

    public static string Hint(string? near) => near == null ? "" : $" (did you mean \"{near}\"?)";

    static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // Saved before row[j] is overwritten, as the next column needs the previous row's
                // value as its diagonal.
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
