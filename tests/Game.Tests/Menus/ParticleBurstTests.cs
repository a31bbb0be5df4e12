/*
 * Checks how many sparks UI_ParticlesExplosion throws, which way they fly and when they are
 * removed. Each test registers a hand-made "Spark" as a template, sets the burst's parent and
 * ranges, and calls GenerateParticle itself. One follows a single burst through its lifetime, the
 * other repeats bursts to collect their sizes.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class ParticleBurstTests
{
    [Fact]
    public void A_burst_of_three_throws_three_sparks_leftwards_and_each_goes_after_its_lifetime()
    {
        using var world = StartGame(out _);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var spark = world.CreateDetached("Spark");
        spark.AddComponent<UiElement>();
        // Without gravity, the sparks' motion comes from the burst's force alone.
        spark.AddComponent<Body2D>().gravityScale = 0;
        world.Templates.Add("Spark", spark);
        var burst = world.CreateObject("Burst", canvas.Transform).AddComponent<UI_ParticlesExplosion>();
        burst.particle = spark;
        burst.particleParent = canvas;
        burst.numMin = burst.numMax = 3;
        burst.ForceRangeMin = burst.ForceRangeMax = 200;
        burst.Lifetime = 0.5f;
        world.Frame(Frame);

        burst.GenerateParticle();
        // The template has the same name and is filtered out. ToList keeps hold of the sparks, so
        // they can still be asked whether they are alive after their removal.
        var sparks = world.Objects.Where(o => o.Name == "Spark" && !o.IsTemplate).ToList();
        Assert.Equal(3, sparks.Count);
        Assert.All(sparks, s => Assert.Same(canvas.Transform, s.Transform.Parent));
        world.Frame(Frame);
        // Between 160 and 230 degrees: every spark heads left.
        Assert.All(sparks, s => Assert.True(s.GetComponent<Body2D>()!.Velocity.X < 0));

        // Still short of the 0.5 s lifetime; the next 0.2 s go past it.
        Run(world, 0.4f);
        Assert.All(sparks, s => Assert.True(s.IsAlive()));
        Run(world, 0.2f);
        Assert.All(sparks, s => Assert.False(s.IsAlive()));
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(0, 1)]
    public void Burst_sizes_cover_the_whole_range_both_ends_included(int min, int max)
    {
        using var world = StartGame(out _);
        var parent = world.CreateObject("Particles");
        var spark = world.CreateDetached("Spark");
        world.Templates.Add("Spark", spark);
        var burst = world.CreateObject("Burst").AddComponent<UI_ParticlesExplosion>();
        burst.particle = spark;
        burst.particleParent = parent;
        burst.numMin = min;
        burst.numMax = max;
        world.Frame(Frame);

        var sizes = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // No frame runs between the bursts and sparks pile up under the parent, so the size is
            // the growth in children.
            int before = parent.Transform.ChildCount;
            burst.GenerateParticle();
            sizes.Add(parent.Transform.ChildCount - before);
        }
        // The sets must match exactly: for 2 to 4 they hold 2, 3 and 4, so a size that never came
        // up fails as surely as one out of range.
        Assert.Equal(Enumerable.Range(min, max - min + 1).ToHashSet(), sizes);
    }
}
