/*
 * Checks that opacity follows the pixels in both directions; each SetPixel is followed by
 * MarkChanged before IsOpaque is read again.
 */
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
