using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class ExplosionEffectTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void A_layered_effect_plays_and_stops_its_child_layers_with_it()
    {
        using var world = new World();
        var root = world.CreateObject("Burst");
        var fireball = root.AddComponent<ParticleEffect>();
        fireball.playChildren = true;
        fireball.burstCount = 5;
        var debrisObject = world.CreateObject("Debris", root.Transform);
        var debris = debrisObject.AddComponent<ParticleEffect>();
        debris.burstCount = 7;
        var alone = world.CreateObject("Elsewhere").AddComponent<ParticleEffect>();
        world.Frame(Dt);

        fireball.Play();
        Assert.True(debris.IsPlaying);
        Assert.Equal(7, debris.ParticleCount);
        Assert.False(alone.IsPlaying);
        fireball.Stop();
        Assert.Equal(0, debris.ParticleCount);

        // Without it, a child plays only when asked.
        fireball.playChildren = false;
        fireball.Play();
        Assert.False(debris.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 0.8f)]     // white-hot
    [InlineData(0.25f, 1f, 0.5f, 0.1f)] // the orange it passes through
    [InlineData(0.625f, 0.6f, 0.35f, 0.15f)]
    [InlineData(1f, 0.2f, 0.2f, 0.2f)]  // smoke
    public void A_fireball_cools_through_its_mid_colour_to_smoke(float t, float r, float g, float b)
    {
        using var world = new World();
        var fx = world.CreateObject("Fireball").AddComponent<ParticleEffect>();
        fx.startColor = new Color(1f, 1f, 0.8f);
        fx.midColor = new Color(1f, 0.5f, 0.1f);
        fx.midTime = 0.25f;
        fx.endColor = new Color(0.2f, 0.2f, 0.2f);
        var c = fx.ColorAt(t);
        Assert.Equal(r, c.r, 3);
        Assert.Equal(g, c.g, 3);
        Assert.Equal(b, c.b, 3);
    }

    [Fact]
    public void Drag_slows_a_burst_so_it_billows_instead_of_flying_apart()
    {
        using var world = new World();
        var still = world.CreateObject("Free").AddComponent<ParticleEffect>();
        var slowed = world.CreateObject("Slowed").AddComponent<ParticleEffect>();
        foreach (var fx in new[] { still, slowed }) { fx.burstCount = 1; fx.startSpeed = 5; fx.spread = 0; fx.lifetime = 2; }
        slowed.drag = 4;
        still.Play(); slowed.Play();
        for (int i = 0; i < 30; i++) { still.Simulate(Dt); slowed.Simulate(Dt); }
        float free = still.Particles[0].Position.Length(), dragged = slowed.Particles[0].Position.Length();
        Assert.Equal(2.5f, free, 2);
        Assert.InRange(dragged, 0.5f, 1.5f);
    }

    static ParticleEffect Burst(World world, Action<ParticleEffect> setup)
    {
        var fx = world.CreateObject("Burst").AddComponent<ParticleEffect>();
        fx.burstCount = 40; fx.maxParticles = 40; fx.startSpeed = 6; fx.lifetime = 1.2f; fx.spread = 100;
        setup(fx);
        fx.Play();
        return fx;
    }

    [Fact]
    public void The_slowest_flames_live_longest_and_are_drawn_over_the_rest()
    {
        using var world = new World();
        var fx = Burst(world, f => { f.speedSpread = 0.8f; f.lifetimeSpread = 0.5f; });
        var ps = fx.Particles.ToArray();
        Assert.All(ps, p => Assert.InRange(p.Life, 0.6f - 1e-4f, 1.2f + 1e-4f));
        Assert.True(ps.Max(p => p.Life) - ps.Min(p => p.Life) > 0.3f, "lives hardly vary");
        for (int i = 1; i < ps.Length; i++)
        {
            // Drawn in order: each one lives at least as long as the one drawn before it, and flies no faster.
            Assert.True(ps[i].Life >= ps[i - 1].Life, $"particle {i} is drawn over a longer-lived one");
            Assert.True(ps[i].Velocity.Length() <= ps[i - 1].Velocity.Length() + 1e-4f, $"particle {i} is faster than one that dies sooner");
        }
        // So at any moment the heart (drawn last) is younger for its life, hence hotter, than the rim.
        fx.Simulate(0.3f);
        var now = fx.Particles.ToArray();
        Assert.True(now[^1].Age / now[^1].Life < now[0].Age / now[0].Life);
    }

    [Fact]
    public void Particles_keep_their_drawing_order_as_others_die()
    {
        using var world = new World();
        var fx = Burst(world, f => { f.speedSpread = 0.8f; f.lifetimeSpread = 0.6f; f.sizeSpread = 0.5f; });
        // Tell them apart by their size share: the order the survivors are drawn in is the order they had.
        var before = fx.Particles.ToArray().Select(p => p.SizeCut).ToList();
        fx.Simulate(0.8f);
        var after = fx.Particles.ToArray().Select(p => p.SizeCut).ToList();
        Assert.InRange(after.Count, 1, before.Count - 1);
        int at = 0;
        foreach (var cut in after)
        {
            at = before.IndexOf(cut, at);
            Assert.True(at >= 0, "a survivor moved ahead of one drawn before it");
        }
    }

    [Fact]
    public void Size_and_shade_vary_among_particles_within_their_spreads_and_spin_turns_them()
    {
        using var world = new World();
        var fx = Burst(world, f => { f.startColor = new Color(1f, 0.6f, 0.2f); f.endColor = f.startColor; f.startSize = 2; f.sizeSpread = 0.4f; f.shadeSpread = 0.3f; f.spin = 90; });
        var looks = fx.Particles.ToArray().Select(p => fx.Look(p)).ToArray();
        Assert.All(looks, l => Assert.InRange(l.Size, 1.2f - 1e-4f, 2f + 1e-4f));
        Assert.All(looks, l => Assert.InRange(l.Color.r, 0.7f - 1e-4f, 1f + 1e-4f));
        Assert.All(looks, l => Assert.Equal(0.6f, l.Color.g / l.Color.r, 3)); // darker, not another hue
        Assert.True(looks.Max(l => l.Size) - looks.Min(l => l.Size) > 0.4f);
        Assert.True(looks.Max(l => l.Color.r) - looks.Min(l => l.Color.r) > 0.15f);

        var p0 = fx.Particles[0];
        float a0 = ParticleEffect.AngleOf(p0);
        fx.Simulate(0.5f);
        float turned = MathF.Abs(ParticleEffect.AngleOf(fx.Particles[0]) - a0);
        Assert.InRange(turned, 0f, 0.5f * MathF.PI / 2 + 1e-4f);
        Assert.Contains(fx.Particles.ToArray(), p => p.Spin != 0);
    }

    [Fact]
    public void Without_spreads_every_particle_of_a_burst_looks_the_same()
    {
        using var world = new World();
        var fx = Burst(world, f => { f.speedSpread = 0.8f; });
        var looks = fx.Particles.ToArray().Select(p => fx.Look(p)).Distinct().ToArray();
        Assert.Single(looks);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(0f, ParticleEffect.AngleOf(p)));
    }

    // The flat pass blends as (one, one minus source alpha): what it draws over dst is c.rgb + dst × (1 − c.a).
    static Vector3 Over(Vector4 c, Vector3 dst) => new Vector3(c.X, c.Y, c.Z) + dst * (1 - c.W);

    [Fact]
    public void A_covering_colour_blends_as_paint_and_a_glowing_one_adds_its_light()
    {
        var dst = new Vector3(0.3f, 0.6f, 0.2f);
        var flame = new Vector4(1f, 0.5f, 0.1f, 0.8f);
        var paint = Over(WindowRenderer.Premultiplied(flame, 0f), dst);
        var lit = Over(WindowRenderer.Premultiplied(flame, 1f), dst);
        var expectedPaint = Vector3.Lerp(dst, new Vector3(1f, 0.5f, 0.1f), 0.8f);
        var expectedLight = dst + new Vector3(1f, 0.5f, 0.1f) * 0.8f;
        Assert.Equal(expectedPaint.X, paint.X, 4); Assert.Equal(expectedPaint.Y, paint.Y, 4); Assert.Equal(expectedPaint.Z, paint.Z, 4);
        Assert.Equal(expectedLight.X, lit.X, 4); Assert.Equal(expectedLight.Y, lit.Y, 4); Assert.Equal(expectedLight.Z, lit.Z, 4);
        // Halfway: brighter than paint, and what lies behind still shows less than with pure light.
        var half = Over(WindowRenderer.Premultiplied(flame, 0.5f), dst);
        Assert.True(half.Y > paint.Y && half.Y < lit.Y);
    }

    /// <summary>
    /// A blast's big flame (3.8 m) a little over the ground, seen from 19 m at 16 degrees down: the lower part of its
    /// quad lies under the ground and is cut in a hard line. Drawn its size nearer the camera, the bulk of it (all but
    /// its faint torn rim, the outer 30 %) stands above the ground, at the same size on screen.
    /// </summary>
    [Fact]
    public void A_big_flame_drawn_towards_the_camera_clears_the_ground_at_the_same_size_on_screen()
    {
        var centre = new Vector3(0, 0.25f, 0);
        const float size = 3.8f, pitch = 16 * MathF.PI / 180;
        var eye = centre + new Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch)) * 19;
        var up = new Vector3(0, MathF.Cos(pitch), -MathF.Sin(pitch)); // the camera's up, square to its view

        float LowestBulk(Vector3 c, float s) => (c - up * (0.7f * s / 2)).Y;
        Assert.True(LowestBulk(centre, size) < -0.5f, "the fixture does not show the cut");

        var (moved, drawn) = ParticleEffect.TowardCamera(centre, size, eye, 1);
        Assert.True(LowestBulk(moved, drawn) > 0, $"the flame's bulk still reaches {LowestBulk(moved, drawn):F2} m under the ground");
        Assert.Equal(size / Vector3.Distance(centre, eye), drawn / Vector3.Distance(moved, eye), 4);
        Assert.Equal(0, Vector3.Cross(moved - eye, centre - eye).Length(), 3); // on the same line of sight
    }

    [Theory]
    [InlineData(0f, 2f, 10f, 0f)]   // not asked: where it is
    [InlineData(1f, 2f, 10f, 2f)]   // its size nearer
    [InlineData(0.5f, 2f, 10f, 1f)]
    [InlineData(1f, 8f, 10f, 5f)]   // never more than halfway to the camera
    [InlineData(3f, 1f, 1f, 0.5f)]
    public void Towards_the_camera_moves_a_particle_along_its_line_of_sight_and_keeps_its_size_on_screen(float share, float size, float distance, float moved)
    {
        var eye = new Vector3(1, 2, 3);
        var dir = Vector3.Normalize(new Vector3(0.3f, -0.4f, 1));
        var centre = eye + dir * distance;
        var (c, s) = ParticleEffect.TowardCamera(centre, size, eye, share);
        Assert.Equal(distance - moved, Vector3.Distance(c, eye), 4);
        Assert.Equal(1, Vector3.Dot(Vector3.Normalize(c - eye), dir), 4);
        Assert.Equal(size / distance, s / (distance - moved), 4);
    }
}
