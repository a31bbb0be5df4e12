namespace FruitVolley.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void A_texture_is_opaque_until_a_pixel_lets_light_through_and_again_once_it_is_painted_over()
    {
        var t = Texture.Solid("Wood", new Color(0.5f, 0.3f, 0.1f));
        Assert.True(t.IsOpaque);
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
        Assert.True(Alpha(foam, x, y) > 0.6f, $"alpha {Alpha(foam, x, y)} at ({x}, {y})");
    }

    [Fact]
    public void Foam_fades_to_nothing_at_its_edge_and_a_round_one_leaves_a_box_hulls_corners_bare()
    {
        var foam = Texture.Foam("Foam", new Color(1, 1, 1, 0.8f), scale: 10, seed: 4, inner: 0.6f, square: 6f);
        for (float s = -1; s <= 1; s += 0.1f)
            foreach (var (x, y) in new[] { (s, 0.999f), (s, -0.999f), (0.999f, s), (-0.999f, s) })
                Assert.True(Alpha(foam, x, y) < 0.02f, $"alpha {Alpha(foam, x, y)} at ({x}, {y})");
        var round = Texture.Foam("Foam", new Color(1, 1, 1, 0.8f), scale: 10, seed: 4, inner: 0.6f, square: 2f);
        Assert.True(Alpha(round, 0.64f, 0.64f) < 0.3f);
    }
}
