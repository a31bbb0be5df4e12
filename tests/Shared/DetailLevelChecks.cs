using System.Numerics;
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Tests.Shared;

public static class DetailLevelChecks
{
    /// <summary>
    /// Each coarser form stands in for the mesh: the same shape (within a hair of its box), fewer triangles and
    /// outline pieces than the form before, closed and, where the mesh has an inner ball, with one of its own (the renderer hides things
    /// behind the ball of the form it draws).
    /// </summary>
    public static void AreCoarserFormsOfTheSameShape(Mesh full)
    {
        var box = new Bounds(full.LocalBounds.Center, full.LocalBounds.Size * 1.01f);
        var finer = full;
        foreach (var level in full.DetailLevels)
        {
            Assert.True(level.TriangleCount < finer.TriangleCount, $"{full.Name}: {level.TriangleCount} triangles after {finer.TriangleCount}");
            Assert.True(level.Segments < finer.Segments, full.Name);
            Assert.True(level.IsClosed(), full.Name);
            Assert.True((level.InnerBall.Radius > 0) == (full.InnerBall.Radius > 0), full.Name);
            Assert.Equal(full.SegmentRadius, level.SegmentRadius);
            foreach (var v in level.Vertices)
            {
                var past = Vector3.Max(v - box.Max, box.Min - v);
                Assert.True(past.X <= 0 && past.Y <= 0 && past.Z <= 0, $"{full.Name}: {v} outside {box.Min}..{box.Max}");
            }
            finer = level;
        }
    }

    /// <summary>
    /// At every size, a renderer settles on one level: with a size wobbling by a little less than the hysteresis,
    /// the level stops changing once the renderer has seen both ends of the wobble, whatever level it came from;
    /// and the level drawn never has pieces longer than the limit allows past the hysteresis, nor an outline
    /// falling further inside the round than its share of the limit (a middling fruit's edge cut by long pieces).
    /// </summary>
    public static void SettlesAtEverySize(Mesh full, float limit = 16f)
    {
        int coarsest = full.DetailLevels.Count;
        float wobble = WindowRenderer.DetailHysteresis * 0.97f;
        for (float span = 10f; span < 4000f; span *= 1.03f)
            foreach (int start in new[] { 0, coarsest })
            {
                int level = start, changes = 0;
                // Frames 0 and 1 may move it from where it came from; after that, any change is a flicker.
                for (int frame = 0; frame < 12; frame++)
                {
                    float seen = frame % 2 == 0 ? span : span * wobble;
                    int next = WindowRenderer.ChooseLevel(full, seen, level, limit);
                    if (next != level && frame >= 2) changes++;
                    level = next;
                    if (level > 0)
                        Assert.True(seen / full.DetailLevels[level - 1].Segments <= limit * WindowRenderer.DetailHysteresis + 1e-3f,
                            $"{full.Name}: level {level} at {seen:F0} px round has pieces of {seen / full.DetailLevels[level - 1].Segments:F1} px");
                    if (level > 0)
                        Assert.True(WindowRenderer.OutlineInside(seen, full.DetailLevels[level - 1].Segments) <= WindowRenderer.DefaultDetailDeviation * limit * WindowRenderer.DetailHysteresis + 1e-3f,
                            $"{full.Name}: level {level} at {seen:F0} px round falls {WindowRenderer.OutlineInside(seen, full.DetailLevels[level - 1].Segments):F2} px inside its outline");
                }
                Assert.True(changes == 0, $"{full.Name}: {changes} changes of level from level {start} wobbling at {span:F0} px round");
            }
    }
}
