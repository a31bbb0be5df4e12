/*
 * Checks curve evaluation against hand-worked values: straight and eased segments, the Hermite
 * formula itself, the infinite-tangent step, and key order. Each test builds a small curve, reads
 * it with Evaluate and compares, with a small tolerance where the arithmetic rounds. The key
 * arguments run time, value, incoming tangent, outgoing tangent, and the tangents default to flat
 * when left out.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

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
        // At t = 1.5 the second segment has run half its span from 10 at slope -5, so 10 - 2.5 =
        // 7.5.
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
        // The infinity is the first key's outgoing tangent, so 1 holds up to, but not including,
        // the next key's time, where 3 takes over.
        var curve = new Curve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 3));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_the_length_follows_the_last()
    {
        var curve = new Curve();
        Assert.Equal(0f, curve.Length);
        // With no keys there is nothing to clamp to, and both length and value read as 0.
        Assert.Equal(0f, curve.Evaluate(1f));
        curve.AddKey(2f, 4f);
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 1f);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(2f, curve.Length);
        Assert.Equal(1f, curve.Evaluate(1f));
        // The index counts in time order, not insertion order: 2 is the key at time 2, though it
        // was added first.
        curve.RemoveKey(2);
        Assert.Equal(1f, curve.Length);
        Assert.Equal(3f, new Curve(new CurveKey(5, 1), new CurveKey(3, 0)).Keys[0].Time);
    }

    [Fact]
    public void Linear_runs_straight_between_its_ends()
    {
        var curve = Curve.Linear(1, 10, 3, 20);
        // Halfway from time 1 to 3 gives 10 + 0.5 * 10 = 15; a quarter of the way gives 12.5.
        Near.Equal(15f, curve.Evaluate(2f), 1e-5f);
        Near.Equal(12.5f, curve.Evaluate(1.5f), 1e-5f);
    }
}
