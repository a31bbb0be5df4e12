namespace FruitVolley.Engine;

/// <summary>
/// The arithmetic of a nine-sliced picture, kept apart from drawing so it can be checked without a window.
/// Each axis has three pieces: start border, stretched middle, end border.
/// </summary>
internal static class NineSlice
{
    /// <summary>
    /// The four edges of the three pieces along one axis, from <paramref name="start"/> to <paramref name="end"/>
    /// (device pixels, either order), borders shrunk together when they do not fit. With <paramref name="snap"/>
    /// every edge is rounded once to a whole pixel, so neighbouring pieces share one exact edge and an almost
    /// straight edge cannot flip a row of pixels halfway along.
    /// </summary>
    public static void Edges(float start, float end, float startBorder, float endBorder, bool snap, Span<float> edges)
    {
        float length = MathF.Abs(end - start);
        float sum = startBorder + endBorder;
        if (sum > length && sum > 0) { float k = length / sum; startBorder *= k; endBorder *= k; }
        float dir = end >= start ? 1f : -1f;
        edges[0] = start;
        edges[1] = start + dir * startBorder;
        edges[2] = end - dir * endBorder;
        edges[3] = end;
        if (!snap) return;
        for (int i = 0; i < 4; i++) edges[i] = MathF.Round(edges[i]);
        // Rounding may not reorder the edges.
        if ((edges[2] - edges[1]) * dir < 0) edges[1] = edges[2] = MathF.Round((edges[1] + edges[2]) * 0.5f);
    }

    /// <summary>
    /// The texture coordinates (0..1) of the three pieces along one axis of <paramref name="size"/> texels, as
    /// pairs: corner [0, a], middle [a', b'], corner [b, 1]. The stretched middle is inset half a texel at each end so
    /// filtering reads only its own texels and never blends in the corners' last column over a long stretch.
    /// </summary>
    public static void Source(float startTexels, float endTexels, int size, Span<float> uv)
    {
        float a = startTexels / size, b = 1f - endTexels / size;
        float a2 = (startTexels + 0.5f) / size, b2 = (size - endTexels - 0.5f) / size;
        if (a2 > b2) a2 = b2 = (a + b) * 0.5f; // a middle under one texel wide
        uv[0] = 0; uv[1] = a;
        uv[2] = a2; uv[3] = b2;
        uv[4] = b; uv[5] = 1;
    }
}
