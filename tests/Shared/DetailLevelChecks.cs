using System.Numerics;
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Tests.Shared;

public static class DetailLevelChecks
{
    /// <summary>
    /// Each coarser form stands in for the mesh: the same shape (within a hair of its box), fewer triangles and
    /// outline pieces than the form before, closed and with an inner ball of its own (the renderer hides things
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
            Assert.True(level.InnerBall.Radius > 0, full.Name);
            foreach (var v in level.Vertices)
            {
                var past = Vector3.Max(v - box.Max, box.Min - v);
                Assert.True(past.X <= 0 && past.Y <= 0 && past.Z <= 0, $"{full.Name}: {v} outside {box.Min}..{box.Max}");
            }
            finer = level;
        }
    }
}
