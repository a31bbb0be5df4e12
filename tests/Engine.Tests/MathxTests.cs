using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class MathxTests
{
    // Worked through the damping formula by hand: T' = max(0.0001, T), w = 2/T', x = w dt,
    // k = 1/(1 + x + 0.48x² + 0.235x³), c = current - target capped at M T', temp = (v + w c) dt,
    // v' = (v - w temp) k, result = (current - c) + (c + temp) k, snapped to the target if it passed it.
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, float.PositiveInfinity, 0.1f, 0.172634f, 3.275789f)]
    [InlineData(0f, 10f, 0f, 1f, 2f, 0.1f, 0.034527f, 0.655158f)]           // the distance is capped at M T' = 2
    [InlineData(9.9f, 10f, 50f, 0.1f, float.PositiveInfinity, 0.1f, 10f, 0f)] // would pass the target: stops on it
    [InlineData(5f, -5f, -3f, 0.3f, float.PositiveInfinity, 0.05f, 4.447910f, -17.358991f)]
    [InlineData(0f, 1f, 0f, 0f, float.PositiveInfinity, 0.02f, 0.999973f, 0.529198f)] // T = 0 uses 0.0001
    public void SmoothDamp_matches_the_formula(float current, float target, float v, float smoothTime, float maxSpeed, float dt, float expected, float expectedV)
    {
        float result = Mathx.SmoothDamp(current, target, ref v, smoothTime, maxSpeed, dt);
        Near.Equal(expected, result, 1e-4f);
        Near.Equal(expectedV, v, 1e-3f);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 0.008841f, 0.011789f, 0.886269f, 1.181692f)]
    [InlineData(2f, 0.001768f, 0.002358f, 0.177254f, 0.236338f)] // c capped to length M T' = 1 along (3, 4)
    public void SmoothDamp_of_a_position_matches_the_formula(float maxSpeed, float x, float y, float vx, float vy)
    {
        var v = Vector3.Zero;
        var result = Mathx.SmoothDamp(Vector3.Zero, new Vector3(3, 4, 0), ref v, 0.5f, maxSpeed, 0.02f);
        Near.Equal(new Vector3(x, y, 0), result, 1e-5f);
        Near.Equal(new Vector3(vx, vy, 0), v, 1e-4f);
    }

    [Fact]
    public void SmoothDamp_settles_on_the_target_without_passing_it()
    {
        var pos = new Vector3(0, 0, 0);
        var target = new Vector3(-4, 2, 8);
        var v = Vector3.Zero;
        float lastDistance = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            pos = Mathx.SmoothDamp(pos, target, ref v, 0.3f, float.PositiveInfinity, 1 / 60f);
            float d = Vector3.Distance(pos, target);
            Assert.True(d <= lastDistance + 1e-5f);
            lastDistance = d;
        }
        Near.Equal(target, pos, 1e-3f);
    }

    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    [InlineData(5f, 0f, 0f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected) =>
        Near.Equal(expected, Mathx.PingPong(t, length), 1e-5f);

    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(370f, 360f, 10f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected) =>
        Near.Equal(expected, Mathx.Repeat(t, length), 1e-4f);

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -630f, 0f)]
    [InlineData(-45f, 45f, 90f)]
    public void DeltaAngle_is_the_short_way_round(float from, float to, float expected) =>
        Near.Equal(expected, Mathx.DeltaAngle(from, to), 1e-3f);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 4f, 1f)]
    public void MoveTowards_never_passes_the_target(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowards(from, to, step));

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.5f, 10f)]
    public void Lerp_clamps_t(float t, float expected) => Assert.Equal(expected, Mathx.Lerp(0f, 10f, t));
}

public class FloatTextTests
{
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
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A comma-decimal locale must not leak into labels.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(expected, FloatText.Format(value));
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
        Assert.Equal("1.0000001", FloatText.Format(score));
        Assert.Equal(score, float.Parse(FloatText.Format(score), System.Globalization.CultureInfo.InvariantCulture));
    }
}

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]   // clamped before the first key
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(2f, 5f)]
    [InlineData(9f, 5f)]    // clamped after the last key
    public void A_curve_with_matching_tangents_follows_its_straight_segments(float t, float expected)
    {
        // Slopes set to the segments' own make each Hermite segment a straight line.
        var curve = new Curve(new CurveKey(0, 0, 10, 10), new CurveKey(1, 10, 10, -5), new CurveKey(2, 5, -5, -5));
        Near.Equal(expected, curve.Evaluate(t), 1e-5f);
        Assert.Equal(2f, curve.Length);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]  // flat tangents: 3s² - 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_ease_in_and_out(float t, float expected)
    {
        var curve = new Curve(new CurveKey(0, 0), new CurveKey(1, 1));
        Near.Equal(expected, curve.Evaluate(t), 1e-5f);
    }

    [Fact]
    public void Tangents_shape_the_segment_by_the_hermite_rule()
    {
        // s = 0.5 over a span of 2: h00 = h01 = 0.5, h10 = 0.125, h11 = -0.125.
        var curve = new Curve(new CurveKey(1, 2, 0, 4), new CurveKey(3, 6, -2, 0));
        Near.Equal(0.5f * 2 + 0.125f * 2 * 4 + 0.5f * 6 - 0.125f * 2 * -2, curve.Evaluate(2f), 1e-5f);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_as_a_step()
    {
        var curve = new Curve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 3));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_the_length_follows_the_last()
    {
        var curve = new Curve();
        Assert.Equal(0f, curve.Length);
        Assert.Equal(0f, curve.Evaluate(1f));
        curve.AddKey(2f, 4f);
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 1f);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(2f, curve.Length);
        Assert.Equal(1f, curve.Evaluate(1f));
        curve.RemoveKey(2);
        Assert.Equal(1f, curve.Length);
        Assert.Equal(3f, new Curve(new CurveKey(5, 1), new CurveKey(3, 0)).Keys[0].Time);
    }

    [Fact]
    public void Linear_runs_straight_between_its_ends()
    {
        var curve = Curve.Linear(1, 10, 3, 20);
        Near.Equal(15f, curve.Evaluate(2f), 1e-5f);
        Near.Equal(12.5f, curve.Evaluate(1.5f), 1e-5f);
    }
}

public class GameRandomTests
{
    /// <summary>Always draws the top (or bottom) of whatever range is asked.</summary>
    sealed class Pinned : Random
    {
        readonly bool _top;
        public Pinned(bool top) => _top = top;
        public override int Next(int minValue, int maxValue) => _top ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3f, 2.2f)]
    [InlineData(5f, 1f)]
    public void A_float_draw_can_give_either_end_exactly(float a, float b)
    {
        Assert.Equal(b, new GameRandom(new Pinned(top: true)).Range(a, b));
        Assert.Equal(a, new GameRandom(new Pinned(top: false)).Range(a, b));
        Assert.Equal(1f, new GameRandom(new Pinned(top: true)).Value);
    }

    [Fact]
    public void An_integer_draw_excludes_the_upper_bound()
    {
        var r = new GameRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(2, 5));
        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(x => x));
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(4, new GameRandom(new Pinned(top: true)).Range(2, 5));
    }

    [Fact]
    public void Draws_repeat_for_the_same_seed()
    {
        var a = new GameRandom(1145);
        var b = new GameRandom(7);
        b.Reseed(1145);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(a.Range(0f, 100f), b.Range(0f, 100f));
            Assert.Equal(a.Range(0, 100), b.Range(0, 100));
            Assert.Equal(a.InsideUnitSphere, b.InsideUnitSphere);
        }
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it()
    {
        var r = new GameRandom(3);
        var sum = Vector3.Zero;
        int outerShell = 0;
        const int n = 4000;
        for (int i = 0; i < n; i++)
        {
            var p = r.InsideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f);
            if (p.Length() > 0.5f) outerShell++;
            sum += p;
        }
        Assert.True((sum / n).Length() < 0.05f);
        // Uniform in volume: 7/8 of the points lie beyond half the radius.
        Assert.InRange(outerShell / (double)n, 0.84, 0.91);
    }
}
