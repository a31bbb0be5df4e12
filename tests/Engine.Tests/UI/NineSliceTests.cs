using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Engine.Tests.UI;

public class NineSliceTests
{
    // start, end, borders in device pixels: odd sizes, fractional positions and scales, y running downwards,
    // and borders too big for the size.
    public static TheoryData<float, float, float, float> Spans => new()
    {
        { 155.5f, 1255.5f, 24.5f, 24.5f },
        { 117.25f, 676.75f, 36.75f, 36.75f },   // 150% interface size
        { 640.5f, 101.5f, 20.5f, 20.5f },       // device y grows down while the picture's y grows up
        { 420.4f, 462.6f, 20.5f, 20.5f },       // a pill barely taller than its two borders
        { 10.3f, 40.1f, 20.5f, 20.5f },         // borders wider than the picture: shrunk together
        { 0.5f, 1919.5f, 12.25f, 3.75f },
    };

    [Theory, MemberData(nameof(Spans))]
    public void Snapped_edges_are_whole_pixels_in_order_and_keep_the_outer_edges(float start, float end, float b0, float b1)
    {
        Span<float> e = stackalloc float[4];
        NineSlice.Edges(start, end, b0, b1, true, e);
        float dir = MathF.Sign(end - start);
        for (int i = 0; i < 4; i++) Assert.Equal(MathF.Round(e[i]), e[i]);
        for (int i = 0; i < 3; i++) Assert.True((e[i + 1] - e[i]) * dir >= 0, $"edge {i + 1} ({e[i + 1]}) before edge {i} ({e[i]})");
        Assert.Equal(MathF.Round(start), e[0]);
        Assert.Equal(MathF.Round(end), e[3]);
        // A border stays within a pixel of its size (or its share when shrunk).
        float scale = MathF.Min(1f, MathF.Abs(end - start) / (b0 + b1));
        Assert.InRange(MathF.Abs(e[1] - e[0]), b0 * scale - 1f, b0 * scale + 1f);
        Assert.InRange(MathF.Abs(e[3] - e[2]), b1 * scale - 1f, b1 * scale + 1f);
    }

    [Fact]
    public void Unsnapped_borders_too_big_for_the_span_meet_in_between()
    {
        Span<float> e = stackalloc float[4];
        NineSlice.Edges(0f, 30f, 30f, 10f, false, e);
        Assert.Equal(new[] { 0f, 22.5f, 22.5f, 30f }, e.ToArray());
    }

    [Theory]
    [InlineData(49, 49, 100)]  // a round rectangle: two texels of middle
    [InlineData(3, 5, 12)]
    [InlineData(10, 10, 21)]   // one texel of middle
    [InlineData(10, 10, 20)]   // no middle at all
    public void The_stretched_middle_reads_only_its_own_texels(int b0, int b1, int size)
    {
        Span<float> uv = stackalloc float[6];
        NineSlice.Source(b0, b1, size, uv);
        // Corners show their texels whole, from the picture's edge to the border.
        Assert.Equal(0f, uv[0]);
        Assert.Equal(b0 / (float)size, uv[1], 6);
        Assert.Equal(1f - b1 / (float)size, uv[4], 6);
        Assert.Equal(1f, uv[5]);
        // Bilinear filtering at the middle's ends stays at a texel centre inside the middle, never nearer a corner.
        float lo = b0 / (float)size, hi = 1f - b1 / (float)size;
        Assert.True(uv[2] <= uv[3]);
        if (hi - lo >= 1f / size)
        {
            Assert.Equal((b0 + 0.5f) / size, uv[2], 6);
            Assert.Equal((size - b1 - 0.5f) / size, uv[3], 6);
        }
        else Assert.Equal((lo + hi) / 2, uv[2], 6);
    }
}
