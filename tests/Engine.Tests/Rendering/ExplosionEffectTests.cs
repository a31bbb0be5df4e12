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
}
