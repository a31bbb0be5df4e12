/*
 * Checks the line of text a RunReport makes from named figures: the style changes only what is
 * printed, and the order of first mention and the counts survive later calls. Each test fills its
 * own report, so nothing is shared.
 */
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests;

public class RunReportTests
{
    [Theory]
    // value, style, text on the line
    [InlineData(3.0, FigureStyle.Count, "3")]
    [InlineData(12.5, FigureStyle.Amount, "12.5")]
    [InlineData(-14.0, FigureStyle.Amount, "-14")]
    [InlineData(1.23456, FigureStyle.Milliseconds, "1.235 ms")]
    [InlineData(41.34, FigureStyle.Mean, "41.3")]
    [InlineData(3.0, FigureStyle.Mean, "3")]
    public void A_figure_is_a_number_written_in_its_style_only_on_the_line(double value, FigureStyle style, string text)
    {
        var report = new RunReport();
        report.Set("x", value, style);
        Assert.Equal("report: x " + text, report.Line());
        Assert.Equal(value, report.Value("x"));
    }

    [Fact]
    public void Counting_keeps_places_and_a_figure_shown_at_zero_keeps_its_count()
    {
        var report = new RunReport();
        report.ShowAtZero("a", "b");
        report.Add("b", 5);
        report.Add("c");
        // b and c already stand at 5 and 1 and keep them, so only d is new and prints 0.
        report.ShowAtZero("b", "c", "d");
        report.Add("a", 2);
        Assert.Equal("report: a 2, b 5, c 1, d 0", report.Line());
        Assert.Null(report.Value("e"));
    }
}
