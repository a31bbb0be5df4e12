using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class DetailLevelTests
{
    public static TheoryData<string> MeshesWithLevels => new(
        Primitives.Names.Concat(FruitShapes.Names).Where(n => Primitives.Make(n)!.DetailLevels.Count > 0));

    // A coarser form stands in for the mesh: the same shape (within a hair of its box), closed and with an inner
    // ball of its own, since the renderer hides things behind the ball of the form it draws.
    [Theory, MemberData(nameof(MeshesWithLevels))]
    public void Every_detail_level_is_a_closed_coarser_form_of_the_same_shape(string name)
    {
        var full = Primitives.Make(name)!;
        var box = new Bounds(full.LocalBounds.Center, full.LocalBounds.Size * 1.01f);
        var finer = full;
        foreach (var level in full.DetailLevels)
        {
            Assert.True(level.TriangleCount < finer.TriangleCount, $"{name}: {level.TriangleCount} triangles after {finer.TriangleCount}");
            Assert.True(level.Segments < finer.Segments, name);
            Assert.True(level.IsClosed(), name);
            Assert.True(level.InnerBall.Radius > 0, name);
            foreach (var v in level.Vertices)
                Assert.True(Vector3.Max(v - box.Max, box.Min - v).X <= 1e-4f && Vector3.Max(v - box.Max, box.Min - v).Y <= 1e-4f
                    && Vector3.Max(v - box.Max, box.Min - v).Z <= 1e-4f, $"{name}: {v} outside {box.Min}..{box.Max}");
            finer = level;
        }
    }

    [Fact]
    public void A_level_that_is_not_coarser_than_the_one_before_is_refused_with_the_meshs_name()
    {
        var sphere = Primitives.Sphere();
        var e = Assert.Throws<ArgumentException>(() => sphere.WithDetailLevels(Primitives.Sphere(16, 8), Primitives.Sphere(20, 10)));
        Assert.Contains("Sphere", e.Message);
    }

    // Spans (pixels round the outline) a sphere of 32, 16 and 10 pieces goes through, and the level drawn after
    // each, with at most 12 pixels a piece. Wobbling round a limit keeps the level; a clear step changes it.
    public static TheoryData<float[], int[]> Sizes => new()
    {
        { new[] { 400f, 300f, 200f, 100f, 60f }, new[] { 0, 0, 0, 2, 2 } },
        { new[] { 192f, 184f, 200f, 186f, 198f, 180f }, new[] { 0, 0, 0, 0, 0, 0 } },
        { new[] { 160f, 200f, 184f, 210f, 230f }, new[] { 1, 1, 1, 1, 0 } },
        { new[] { 60f, 130f, 115f, 125f, 160f }, new[] { 2, 2, 2, 2, 1 } },
    };

    [Theory, MemberData(nameof(Sizes))]
    public void The_coarsest_fine_enough_level_is_drawn_and_a_size_at_the_limit_does_not_flicker(float[] spans, int[] levels)
    {
        var sphere = Primitives.Sphere().WithDetailLevels(Primitives.Sphere(16, 8), Primitives.Sphere(10, 5));
        int level = 0;
        var seen = new List<int>();
        foreach (var span in spans) seen.Add(level = WindowRenderer.ChooseLevel(sphere, span, level, 12f));
        Assert.Equal(levels, seen);
    }
}
