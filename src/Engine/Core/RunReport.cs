using System.Globalization;
using System.Text;

namespace FruitVolley.Engine;

/// <summary>How a report figure is written on the line.</summary>
public enum FigureStyle
{
    /// <summary>A whole number: "merges 3".</summary>
    Count,
    /// <summary>An amount in the game's own float text: "gameScore 12.5".</summary>
    Amount,
    /// <summary>A time in milliseconds to three places: "mean 0.012 ms".</summary>
    Milliseconds,
    /// <summary>An average to one place at most: "draw calls/frame 41.3".</summary>
    Mean,
    /// <summary>A level in decibels to two places: "audioPeakDb -1.01".</summary>
    Decibels,
}

/// <summary>One named number of the report.</summary>
public readonly record struct ReportFigure(string Name, double Value, FigureStyle Style)
{
    public string Text => Style switch
    {
        FigureStyle.Amount => FloatText.Format((float)Value),
        FigureStyle.Milliseconds => Value.ToString("0.000", CultureInfo.InvariantCulture) + " ms",
        FigureStyle.Mean => Value.ToString("0.#", CultureInfo.InvariantCulture),
        FigureStyle.Decibels => Value.ToString("0.00", CultureInfo.InvariantCulture),
        _ => ((long)Value).ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// The one-line summary a run prints at exit with --report: named figures in the order they were first set
/// ("frames 600, mean 0.012 ms, p99 0.030 ms, merges 3, errors 0"). Any part of the game may add its own.
/// Figures are kept as numbers and only written as text when the line is made.
/// </summary>
public sealed class RunReport
{
    readonly List<ReportFigure> _figures = new();

    public IReadOnlyList<ReportFigure> Figures => _figures;

    /// <summary>Sets a figure; a new name goes to the end, a known one keeps its place.</summary>
    public void Set(string name, double value, FigureStyle style)
    {
        int i = IndexOf(name);
        if (i >= 0) _figures[i] = new(name, value, style);
        else _figures.Add(new(name, value, style));
    }

    public void Set(string name, long value) => Set(name, value, FigureStyle.Count);
    public void Set(string name, float value) => Set(name, value, FigureStyle.Amount);

    /// <summary>Adds to a counting figure (starting from 0).</summary>
    public void Add(string name, long amount = 1)
    {
        int i = IndexOf(name);
        if (i >= 0) _figures[i] = _figures[i] with { Value = _figures[i].Value + amount };
        else _figures.Add(new(name, amount, FigureStyle.Count));
    }

    /// <summary>Puts each counting figure on the report at 0 unless it is there already, so a level entered again
    /// (or another level counting the same things) keeps the run's counts.</summary>
    public void ShowAtZero(params ReadOnlySpan<string> names)
    {
        foreach (var name in names)
            if (IndexOf(name) < 0) _figures.Add(new(name, 0, FigureStyle.Count));
    }

    /// <summary>The figure's number, or null when it is not on the report.</summary>
    public double? Value(string name) => IndexOf(name) is int i and >= 0 ? _figures[i].Value : null;

    /// <summary>The figure as the line writes it, or null when it is not on the report.</summary>
    public string? Get(string name) => IndexOf(name) is int i and >= 0 ? _figures[i].Text : null;

    public bool Remove(string name) => _figures.RemoveAll(e => e.Name == name) > 0;

    int IndexOf(string name)
    {
        for (int i = 0; i < _figures.Count; i++)
            if (_figures[i].Name == name) return i;
        return -1;
    }

    /// <summary>"report: name value, name value, ..."</summary>
    public string Line()
    {
        var sb = new StringBuilder("report: ");
        for (int i = 0; i < _figures.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(_figures[i].Name).Append(' ').Append(_figures[i].Text);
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
