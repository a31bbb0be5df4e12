using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Content.Tests;

/// <summary>How the shipped content looks where a number can say it: a blast's fire and smoke, the lit ground.</summary>
public class ShippedLookTests
{
    static ShippedLookTests() => ComponentTypes.Register(GameAssembly.Assembly);

    static string Root => ContentPaths.FindContentRoot();

    static World NewWorld()
    {
        var world = new World();
        GameAssets.Install(world.Assets);
        ContentLibrary.Load(Root, world);
        return world;
    }

    static ParticleEffect Layer(SceneObject blast, string name) =>
        blast.Transform.Find(name)?.Object.GetComponent<ParticleEffect>() ?? throw new InvalidOperationException($"{blast.Name} has no {name} effect");

    /// <summary>The explosions: a crate's, a shell's hit on a ship and a ship going down.</summary>
    public static TheoryData<string> Explosions => new() { "Blast", "NavalShellBurst", "NavalWreckBlast" };

    /// <summary>An explosion set off as the game does it: a crate's plays on its own, a ship's is played by its root.</summary>
    static SceneObject SetOff(World world, string template)
    {
        var blast = world.Clone(world.Templates.Get(template)!);
        blast.GetComponent<ParticleEffect>()?.Play();
        return blast;
    }

    /// <summary>How hot a flame's colour reads: white-hot keeps green and blue near red, orange loses blue, red loses both.</summary>
    static float Heat(Color c) => (c.g + 0.5f * c.b) / MathF.Max(c.r, 1e-3f);

    [Theory, MemberData(nameof(Explosions))]
    public void A_blasts_fire_runs_from_a_white_hot_heart_through_orange_to_red_and_never_heats_up_again(string template)
    {
        using var world = NewWorld();
        var blast = SetOff(world, template);
        var fire = Layer(blast, "Fireball");
        var heart = Layer(blast, "Core");
        foreach (var fx in new[] { fire, heart })
        {
            Assert.True(fx.material?.mainTexture?.Name.EndsWith("/puff") == true, $"{fx.Object.Name} is drawn as flat spots, not torn flames");
            for (float t = 0; t < 0.999f; t += 0.05f)
                Assert.True(Heat(fx.ColorAt(t + 0.05f)) <= Heat(fx.ColorAt(t)) + 1e-4f, $"{fx.Object.Name} heats up again at {t:F2} of its life");
        }

        var white = heart.ColorAt(0);
        Assert.True(white.r > 0.95f && white.g > 0.95f && white.b > 0.8f, $"the heart starts at {white}, not white-hot");
        Assert.True(Heat(fire.ColorAt(0)) < Heat(white), "the fireball starts as hot as its heart");
        var rim = fire.ColorAt(0.9f);
        Assert.True(rim.r > 2.5f * rim.g && rim.r > 2.5f * rim.b, $"the fireball ends at {rim}, not red");

        // The heart is drawn over the fireball and adds light; within the fireball the slowest flames live longest.
        var children = blast.Transform.Children.Select(c => c.Object.Name).ToList();
        Assert.True(children.IndexOf("Core") > children.IndexOf("Fireball"));
        Assert.True(heart.glow > fire.glow);
        Assert.True(fire.lifetimeSpread > 0 && fire.speedSpread > 0);
        Assert.True(fire.towardCamera > 0 && heart.towardCamera > 0, "the ground cuts the fire in a hard line");
    }

    [Theory, MemberData(nameof(Explosions))]
    public void At_the_fireballs_peak_its_heart_burns_hotter_than_its_rim(string template)
    {
        using var world = NewWorld();
        var blast = SetOff(world, template);
        var fire = Layer(blast, "Fireball");
        var heart = Layer(blast, "Core");
        for (int i = 0; i < 12; i++) world.Frame(1 / 60f); // 0.2 s: the fireball at its fullest
        Assert.True(fire.ParticleCount > 0 && heart.ParticleCount > 0);

        var flames = fire.Particles.ToArray().Select(p => Heat(fire.Look(p).Color)).ToArray();
        float rim = flames.Take(flames.Length / 3).Max(); // drawn first: the shortest-lived, fastest, outermost
        float inner = flames.Skip(2 * flames.Length / 3).Average();
        float core = heart.Particles.ToArray().Average(p => Heat(heart.Look(p).Color));
        Assert.True(inner > rim, $"the fireball's inner flames ({inner:F2}) are no hotter than its rim ({rim:F2})");
        Assert.True(core > inner, $"the heart ({core:F2}) is no hotter than the fireball ({inner:F2})");
    }

    [Theory, MemberData(nameof(Explosions))]
    public void A_blasts_smoke_is_soft_grey_brown_puffs_that_rise_and_thin_out(string template)
    {
        using var world = NewWorld();
        var smoke = Layer(SetOff(world, template), "Smoke");
        var dense = smoke.ColorAt(smoke.midTime);
        float brightness = (dense.r + dense.g + dense.b) / 3;
        // Warm grey: red a little over green over blue, never far apart; neither soot nor white.
        Assert.True(dense.r >= dense.g && dense.g >= dense.b && dense.r - dense.b < 0.15f, $"smoke at its densest is {dense}");
        Assert.InRange(brightness, 0.4f, 0.8f);
        Assert.Equal(0f, smoke.ColorAt(0).a);
        Assert.Equal(0f, smoke.ColorAt(1).a);
        Assert.True(smoke.ColorAt(1).r > dense.r, "smoke does not pale as it thins");
        Assert.True(smoke.gravity < 0, "smoke does not rise");
        Assert.Equal(0f, smoke.glow); // it covers what lies behind it, as smoke does
        world.Frame(1 / 60f);
        Assert.True(smoke.ParticleCount > 0, "the smoke is not set off with the blast");
        Assert.True(smoke.sizeSpread > 0 && smoke.shadeSpread > 0 && smoke.spin > 0 && smoke.material?.mainTexture?.Name.EndsWith("/puff") == true,
            "the puffs are all alike");
    }

    /// <summary>
    /// A ship's wreck blast goes off where the ship has sunk to, under the sea, which hides what lies below it:
    /// its fire must burst above the water or the player sees only a few sparks.
    /// </summary>
    [Fact]
    public void A_sunk_ships_fire_bursts_above_the_sea()
    {
        using var world = NewWorld();
        world.LoadSceneNow(2);
        world.Frame(1 / 60f);
        float sea = world.Objects.Single(o => o.Name == "Water").Transform.Position.Y;
        var ships = world.Objects.Select(o => o.GetComponent<EnemyShipControl>()).Where(c => c != null).ToList();
        Assert.NotEmpty(ships);
        foreach (var ship in ships)
        {
            float sunk = ship!.Transform.Position.Y + ship.fallDistance;
            foreach (var name in new[] { "Fireball", "Core" })
            {
                float y = sunk + Layer(ship.explosion!, name).Transform.LocalPosition.Y * ship.explosionSize;
                Assert.True(y > sea + 0.2f, $"{ship.Object.Name}'s {name} starts at {y:F2}, the sea is at {sea:F2}");
            }
        }
    }

    /// <summary>
    /// Waves move a water mesh's corners and lean its normals there; where a mesh's cells are more than about 40 % of
    /// the shortest swell (a third of the longest), the corners sample it too coarsely and the light shows bands
    /// across the water, one per row of cells. So in a water surface's middle, where play is, every swell spans
    /// at least 2.5 of its finest cells.
    /// </summary>
    [Theory, InlineData(2), InlineData(5)]
    public void A_water_surfaces_cells_sample_its_shortest_swell_finely_enough(int level)
    {
        using var world = NewWorld();
        world.LoadSceneNow(level);
        world.Frame(1 / 60f);
        var waters = world.Objects.Select(o => o.GetComponent<MeshRenderer>())
            .Where(r => r?.mesh?.Name == "Water" && WaterWaves.Of(r.material).X > 0).ToList();
        Assert.NotEmpty(waters);
        foreach (var r in waters)
        {
            float shortest = WaterWaves.Of(r!.material).Y / 1.71f;
            var scale = r.Transform.LossyScale;
            foreach (var (axis, k) in new[] { ("across x", scale.X), ("across z", scale.Z) })
            {
                var at = r.mesh!.Vertices.Select(v => axis == "across x" ? v.X : v.Z).Distinct().Order().ToArray();
                float finest = Enumerable.Range(1, at.Length - 1).Min(i => at[i] - at[i - 1]) * k;
                Assert.True(shortest / finest >= 2.5f, $"{r.Object.Name}: its shortest swell ({shortest:F2} m) spans {shortest / finest:F1} cells {axis}");
            }
        }
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    /// <summary>
    /// The patchy ground a level stands on (its grass), as the lit shader shows it with the sun straight overhead
    /// (full sun plus the sky's light on a level surface, the most it can get): no channel of its brightest pixel reaches
    /// white, so the grass keeps its colour and its detail, and the fruits on it stay the brightest thing in the picture.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void The_ground_of_each_level_keeps_its_colour_in_the_midday_sun(int level)
    {
        using var world = NewWorld();
        world.LoadSceneNow(level);
        world.Frame(1 / 60f);
        var grounds = world.Objects.Select(o => o.GetComponent<MeshRenderer>()?.material)
            .Where(m => m?.mainTexture?.Name.EndsWith("/ground", StringComparison.Ordinal) == true).Distinct().ToList();
        Assert.NotEmpty(grounds);

        var lighting = world.Rendering.Lighting;
        var sun = (lighting?.sunColor ?? new Color(1f, 0.96f, 0.88f)) * (lighting?.sunIntensity ?? 1f);
        var sky = lighting?.skyAmbient ?? new Color(0.55f, 0.62f, 0.72f);
        foreach (var m in grounds)
        {
            var t = m!.mainTexture!;
            float r = 0, g = 0, b = 0;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    var p = t.GetPixel(x, y);
                    r = MathF.Max(r, p.r); g = MathF.Max(g, p.g); b = MathF.Max(b, p.b);
                }
            var lit = (r * m.color.r * (sun.r + sky.r), g * m.color.g * (sun.g + sky.g), b * m.color.b * (sun.b + sky.b));
            Assert.True(lit.Item1 < 1 && lit.Item2 < 1 && lit.Item3 < 1, $"{m.name} reaches {lit} at noon");
        }
    }
}
