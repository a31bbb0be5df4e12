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
