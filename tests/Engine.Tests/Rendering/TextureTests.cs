/*
 * Checks textures by reading their pixels back: the opaque flag after edits, and the generated
 * foam, puffs and ripples. The generated patterns are uneven, so the tests use limits and ratios
 * instead of exact colours, mostly with fixed seeds. Small helpers reduce a pixel to its alpha or
 * brightness, which is then compared along edges, round a ring or between neighbours.
 */
namespace FruitVolley.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void A_texture_is_opaque_until_a_pixel_lets_light_through_and_again_once_it_is_painted_over()
    {
        var t = Texture.Solid("Wood", new Color(0.5f, 0.3f, 0.1f));
        Assert.True(t.IsOpaque);
        // One half-clear pixel is enough to make the whole texture count as not opaque.
        t.SetPixel(0, 0, new Color(1, 1, 1, 0.5f));
        t.MarkChanged();
        Assert.False(t.IsOpaque);
        t.SetPixel(0, 0, Color.White);
        t.MarkChanged();
        Assert.True(t.IsOpaque);
    }
}

public class FoamTextureTests
{
    /// <summary>The foam's alpha at (x, y) from -1 to 1 across the texture.</summary>
    static float Alpha(Texture t, float x, float y) =>
        t.GetPixel(Math.Clamp((int)((x + 1) / 2 * t.Width), 0, t.Width - 1), Math.Clamp((int)((y + 1) / 2 * t.Height), 0, t.Height - 1)).a;

    // Points just outside a box hull that fills 0.6 of the plane each way: its sides and its corners.
    public static TheoryData<float, float> Outline => new()
    {
        { 0.64f, 0f }, { -0.64f, 0.3f }, { 0f, 0.64f }, { 0.2f, -0.64f }, { 0.64f, 0.64f }, { -0.64f, -0.64f }, { 0.5f, 0.64f },
    };

    [Theory, MemberData(nameof(Outline))]
    public void Squared_foam_is_whole_right_round_a_box_hull(float x, float y)
    {
        var foam = Texture.Foam("Foam", new Color(1, 1, 1, 0.8f), scale: 10, seed: 4, inner: 0.6f, square: 6f);
        // The foam's colour has an alpha of 0.8, so more than 0.6 means nearly full strength.
        Assert.True(Alpha(foam, x, y) > 0.6f, $"alpha {Alpha(foam, x, y)} at ({x}, {y})");
    }

    [Fact]
    public void Foam_fades_to_nothing_at_its_edge_and_a_round_one_leaves_a_box_hulls_corners_bare()
    {
        var foam = Texture.Foam("Foam", new Color(1, 1, 1, 0.8f), scale: 10, seed: 4, inner: 0.6f, square: 6f);
        for (float s = -1; s <= 1; s += 0.1f)
            foreach (var (x, y) in new[] { (s, 0.999f), (s, -0.999f), (0.999f, s), (-0.999f, s) })
                Assert.True(Alpha(foam, x, y) < 0.02f, $"alpha {Alpha(foam, x, y)} at ({x}, {y})");
        // With square at 2 the foam is round. The corner (0.64, 0.64) lies about 0.91 from the
        // middle, against 0.64 for a point at the side, so it has mostly faded there.
        var round = Texture.Foam("Foam", new Color(1, 1, 1, 0.8f), scale: 10, seed: 4, inner: 0.6f, square: 2f);
        Assert.True(Alpha(round, 0.64f, 0.64f) < 0.3f);
    }
}

public class ParticleAndWaterTextureTests
{
    [Fact]
    public void A_puff_fades_out_before_the_square_edge_so_a_turned_particle_shows_no_corner()
    {
        var puff = Texture.Puff("Puff", Color.White, scale: 4, seed: 3, size: 64, breakup: 1f);
        int n = puff.Width;
        // One counter walks all four edges at once.
        for (int i = 0; i < n; i++)
            foreach (var (x, y) in new[] { (i, 0), (i, n - 1), (0, i), (n - 1, i) })
                Assert.True(puff.GetPixel(x, y).a < 0.02f, $"alpha {puff.GetPixel(x, y).a} at ({x}, {y})");
        // Beyond the unit circle too (what a turned square would bring to the edge of the picture).
        Assert.True(puff.GetPixel(n - 6, n - 6).a < 0.02f);
        // The middle must be visible, or an empty texture would pass the checks above.
        Assert.True(puff.GetPixel(n / 2, n / 2).a > 0.4f);
    }

    [Fact]
    public void A_torn_puff_is_uneven_where_a_plain_one_is_a_smooth_round_spot()
    {
        static float Spread(Texture t)
        {
            // Alpha round a ring half-way out: a round spot is the same all the way round.
            var values = Enumerable.Range(0, 64).Select(k =>
            {
                float a = k / 64f * MathF.Tau;
                // 0.3 of the width is 0.6 of the way from the middle to the edge.
                int x = (int)(t.Width / 2 + MathF.Cos(a) * t.Width * 0.3f), y = (int)(t.Height / 2 + MathF.Sin(a) * t.Height * 0.3f);
                return t.GetPixel(x, y).a;
            }).ToArray();
            return values.Max() - values.Min();
        }
        float plain = Spread(Texture.Puff("Plain", Color.White, breakup: 0f)), torn = Spread(Texture.Puff("Torn", Color.White, breakup: 0.75f, seed: 3));
        // The added 0.1 keeps the ratio meaningful when the plain spread is almost 0: a plain
        // spread of 0.02 asks for more than 0.16 from the torn one.
        Assert.True(plain < 0.1f && torn > 3 * plain + 0.1f, $"plain {plain:F3}, torn {torn:F3}");
    }

    /// <summary>
    /// The Rec. 709 weights for brightness; they add up to 1, so a grey keeps its own value.
    /// </summary>
    static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Fact]
    public void Ripples_tile_and_their_glints_run_along_the_flow_instead_of_lying_as_specks()
    {
        var t = Texture.Ripples("River", new Color(0.17f, 0.39f, 0.5f), new Color(0.08f, 0.24f, 0.33f), new Color(0.61f, 0.78f, 0.86f), scale: 4, glints: 0.35f, seed: 5, size: 128);
        Assert.True(t.Mipmaps);
        int n = t.Width;
        // Seamless: across the wrap the picture changes on average no more than between neighbours inside it.
        float Step(int x0, int y0, int x1, int y1) => MathF.Abs(Luma(t.GetPixel(x0, y0)) - Luma(t.GetPixel(x1, y1)));
        // The mean step from column x to the next. For x = n - 1 the remainder leads back to
        // column 0, which is the seam.
        float Across(int x) => Enumerable.Range(0, n).Average(y => Step(x, y, (x + 1) % n, y));
        float Along(int y) => Enumerable.Range(0, n).Average(x => Step(x, y, x, (y + 1) % n));
        // Stops at n - 2, so the seam is left out of the average it is measured against.
        float insideU = Enumerable.Range(0, n - 1).Average(Across), insideV = Enumerable.Range(0, n - 1).Average(Along);
        Assert.True(Across(n - 1) < 2 * insideU && Along(n - 1) < 2 * insideV,
            $"seams {Across(n - 1):F4}, {Along(n - 1):F4} against {insideU:F4}, {insideV:F4} inside");

        // Glints: the bright pixels. Along v (the flow) a bright pixel's neighbour is mostly bright too; across it, seldom.
        float base0 = Luma(new Color(0.17f, 0.39f, 0.5f));
        // Wraps round the edges, so that looking 2 pixels on from the last row or column stays
        // inside the texture.
        bool Bright(int x, int y) => Luma(t.GetPixel((x + n) % n, (y + n) % n)) > base0 + 0.12f;
        int bright = 0, along = 0, across = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                if (!Bright(x, y)) continue;
                bright++;
                // Looking 2 pixels on means that a glint up to two pixels wide adds nothing
                // across, while a long streak adds nearly its whole length along v.
                if (Bright(x, y + 2)) along++;
                if (Bright(x + 2, y)) across++;
            }
        // For n = 128 this allows 81 to 3276 bright pixels out of 16384.
        Assert.InRange(bright, n * n / 200, n * n / 5); // some, in patches, not everywhere
        Assert.True(along > 2 * across, $"{along} along against {across} across");
    }
}
