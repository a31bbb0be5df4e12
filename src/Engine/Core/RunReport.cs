using System.Globalization;
using System.Text;

namespace FruitVolley.Engine;

/// <summary>
/// The one-line summary a run prints at exit with --report: named figures in the order they were first set
/// ("frames 600, mean 0.012 ms, p99 0.030 ms, merges 3, errors 0"). Any part of the game may add its own.
/// </summary>
public sealed class RunReport
{
    readonly List<KeyValuePair<string, string>> _entries = new();

    public IReadOnlyList<KeyValuePair<string, string>> Entries => _entries;

    /// <summary>Sets a figure's text; a new name goes to the end, a known one keeps its place.</summary>
    public void Set(string name, string text)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Key == name) { _entries[i] = new(name, text); return; }
        _entries.Add(new(name, text));
    }

    public void Set(string name, long value) => Set(name, value.ToString(CultureInfo.InvariantCulture));
    public void Set(string name, float value) => Set(name, FloatText.Format(value));

    /// <summary>Adds to a counting figure (starting from 0).</summary>
    public void Add(string name, long amount = 1)
    {
        long now = long.TryParse(Get(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        Set(name, now + amount);
    }

    public string? Get(string name)
    {
        foreach (var e in _entries) if (e.Key == name) return e.Value;
        return null;
    }

    public bool Remove(string name) => _entries.RemoveAll(e => e.Key == name) > 0;

    /// <summary>"report: name value, name value, ..."</summary>
    public string Line()
    {
        var sb = new StringBuilder("report: ");
        for (int i = 0; i < _entries.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(_entries[i].Key).Append(' ').Append(_entries[i].Value);
        }
        return sb.ToString();
    }

    public override string ToString() => Line();
}

public sealed partial class World
{
    /// <summary>Figures for the run's summary line (printed with --report).</summary>
    public RunReport Report { get; } = new();
}
