using FruitVolley.App;

namespace FruitVolley.App.Tests;

public class ResolutionScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1280, 720, 0.75f, 960, 540)]
    [InlineData(1280, 720, 0.1f, 640, 360)]   // never below half
    [InlineData(1280, 720, float.NaN, 1280, 720)]
    [InlineData(1, 1, 0.5f, 1, 1)]            // a minimised window still has a picture to draw into
    public void The_picture_is_drawn_at_the_scale_the_player_set_within_its_bounds(int w, int h, float scale, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowRunner.ScaledSize(w, h, scale));
    }
}
