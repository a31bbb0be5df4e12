namespace FruitVolley.Game.Tests;

/// <summary>The interface sizes the settings offer, in each of some window sizes: the rows of a layout test.</summary>
static class InterfaceSizeCases
{
    public static readonly float[] Sizes = { 0.8f, 1f, 1.25f, 1.5f };

    public static TheoryData<float, int, int> In(params (int w, int h)[] windows)
    {
        var data = new TheoryData<float, int, int>();
        foreach (var (w, h) in windows)
            foreach (var size in Sizes) data.Add(size, w, h);
        return data;
    }

    /// <summary>1280 x 720, 1920 x 1080 and 1024 x 768.</summary>
    public static TheoryData<float, int, int> Common() => In((1280, 720), (1920, 1080), (1024, 768));
}
