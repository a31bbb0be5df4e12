/*
 * Checks that sprites drawn from a name come out with a usable shape. The first two tests look
 * names up through a world's assets, while the last two go straight to SpriteShapes.Make and to a
 * SpriteCanvas. All but the unknown-name test judge the result by the alpha of its pixels.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

public class SpriteTests
{
    public static TheoryData<string> BuiltIn()
    {
        var data = new TheoryData<string>();
        foreach (var n in SpriteShapes.Names) data.Add(n);
        // A number after the slash is part of the name, so these two rows also cover names that
        // must be parsed.
        data.Add("RoundRect/8");
        data.Add("Ring/25");
        return data;
    }

    [Theory, MemberData(nameof(BuiltIn))]
    public void EveryBuiltInSpriteHasAShape(string name)
    {
        using var world = new World();
        var sprite = world.Assets.Get<Sprite>(name);
        int opaque = 0, clear = 0;
        for (int y = 0; y < sprite.Height; y++)
            for (int x = 0; x < sprite.Width; x++)
            {
                float a = sprite.GetPixel(x, y).a;
                // Edge pixels with an alpha from 0.1 to 0.9 count as neither.
                if (a > 0.9f) opaque++;
                else if (a < 0.1f) clear++;
            }
        Assert.True(opaque > 0, $"{name} has nothing painted");
        bool fillsItsBox = name is "White" || name.StartsWith("RoundRect") || name.StartsWith("Gradient");
        if (!fillsItsBox) Assert.True(clear > 0, $"{name} is a solid block");
    }

    [Fact]
    public void UnknownNamesAreNotSprites()
    {
        using var world = new World();
        Assert.Null(world.Assets.TryGet<Sprite>("Icon/NoSuchThing"));
        Assert.Null(world.Assets.TryGet<Sprite>("RoundRect/abc"));
    }

    [Fact]
    public void RoundRectCornersAreClearAndItsBorderKeepsThemUnstretched()
    {
        var sprite = SpriteShapes.Make("RoundRect/16")!;
        Assert.True(sprite.GetPixel(0, 0).a < 0.1f);
        Assert.True(sprite.GetPixel(sprite.Width / 2, sprite.Height / 2).a > 0.99f);
        Assert.True(sprite.HasBorder);
        // Border divided by PixelsPerUnit must give back the 16 of the name, compared after
        // rounding to whole numbers.
        Assert.Equal(16f, sprite.Border.X / sprite.PixelsPerUnit, 0);
    }

    [Fact]
    public void PolygonsWithRepeatedPointsStillFill()
    {
        var c = new SpriteCanvas(16, 16);
        // The repeated (14, 2) makes an edge of zero length.
        c.FillPolygon(new Vector2[] { new(2, 2), new(14, 2), new(14, 2), new(14, 14), new(2, 14) }, Color.White);
        Assert.Equal(1f, c.ToSprite("square").GetPixel(8, 8).a, 2);
    }
}
