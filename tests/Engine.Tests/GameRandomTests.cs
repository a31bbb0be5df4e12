/*
 * Checks the ranges, repeatability and spread of GameRandom's draws. Pinned forces the underlying
 * generator to one end of its range, so end points are tested directly, while the other tests use
 * fixed seeds.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class GameRandomTests
{
    /// <summary>Always draws the top (or bottom) of whatever range is asked.</summary>
    sealed class Pinned : Random
    {
        readonly bool _top;
        public Pinned(bool top) => _top = top;
        /// <summary>
        /// The upper bound is exclusive, so the top of (2, 5) is 4. Only this overload is pinned:
        /// the end-point tests need GameRandom to draw through it.
        /// </summary>
        public override int Next(int minValue, int maxValue) => _top ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3f, 2.2f)]
    [InlineData(5f, 1f)]
    public void A_float_draw_can_give_either_end_exactly(float a, float b)
    {
        // The bounds may be reversed: for 5 and 1 the top draw gives 1, the second argument.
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
        // An empty range returns its bound instead of failing.
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(4, new GameRandom(new Pinned(top: true)).Range(2, 5));
    }

    [Fact]
    public void Draws_repeat_for_the_same_seed()
    {
        var a = new GameRandom(1145);
        var b = new GameRandom(7);
        // Starts from another seed, so the equal draws below can only come from reseeding.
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
