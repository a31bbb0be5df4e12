/*
 * Pins down how floats turn into text for labels: the shortest digits that identify the float,
 * with a decimal point whatever the current culture. Format returns a string and TryFormat fills a
 * caller's buffer; both must give the same text.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class FloatTextTests
{
    /// <summary>
    /// Near 123456789 neighbouring floats lie 8 apart and the stored value is 123456792; 123456790
    /// is the shorter text that still names it.
    /// </summary>
    [Theory]
    [InlineData(12f, "12")]
    [InlineData(12.5f, "12.5")]
    [InlineData(0f, "0")]
    [InlineData(-3.25f, "-3.25")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.33333334")]      // the float's own shortest text, not the double's
    [InlineData(1.5e-5f, "1.5E-05")]
    [InlineData(1e7f, "10000000")]
    [InlineData(123456789f, "123456790")]
    [InlineData(3e38f, "3E+38")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    public void Format_is_the_default_decimal_text_in_any_locale(float value, string expected)
    {
        // The culture is shared with later code on the same thread, so it is put back in the
        // finally block even if an assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A comma-decimal locale must not leak into labels.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(expected, FloatText.Format(value));
            // 32 characters leave ample room for the longest text here; only the first n are
            // written and compared.
            Span<char> buffer = stackalloc char[32];
            Assert.True(FloatText.TryFormat(value, buffer, out int n));
            Assert.Equal(expected, buffer[..n].ToString());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_sum_of_tallies_prints_the_way_the_float_rounds()
    {
        float score = 0f;
        for (int i = 0; i < 10; i++) score += 0.1f;
        // Ten additions of 0.1f round to just above 1. The text shows that error, and parsing it
        // gives back the very same float.
        Assert.Equal("1.0000001", FloatText.Format(score));
        Assert.Equal(score, float.Parse(FloatText.Format(score), System.Globalization.CultureInfo.InvariantCulture));
    }
}
