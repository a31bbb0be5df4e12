/*
 * Keeps feedback playback free of allocations, both while a timeline runs and when it is started
 * over and over. Each test first plays once and steps a frame, so that lists and other one-time
 * storage exist, and only then measures with Allocations.Of. The second test also checks counts
 * and colours, so that a player that did nothing could not pass.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Feedback;

public class FeedbackAllocationTests
{
    [Fact]
    public void A_running_timeline_allocates_nothing_per_frame()
    {
        using var world = new World();
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.ScalePunch, duration = 2f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.PositionShake, duration = 2f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.RotationShake, duration = 2f });
        player.Play();
        world.Frame(1f / 60f);
        // Calls OnFrame directly, so the figure covers the player alone and not the rest of a
        // world frame. The 2 s durations keep the effects running throughout.
        Assert.Equal(0, Allocations.Of(() => { for (int i = 0; i < 60; i++) player.OnFrame(); }));
    }

    /// <summary>
    /// One component that answers both the colour flash and the particle effect, so a single target
    /// with a child exercises both searches.
    /// </summary>
    sealed class Glow : Component, IColorTarget, IPlayableEffect
    {
        public Color TintColor { get; set; } = Color.White;
        public int Plays;
        public bool IsPlaying { get; private set; }
        public void Play() { Plays++; IsPlaying = true; }
        public void Stop() => IsPlaying = false;
    }

    [Fact]
    public void Playing_again_and_again_on_a_target_with_children_allocates_nothing()
    {
        using var world = new World();
        var target = world.CreateObject("Fox");
        target.AddComponent<Glow>();
        var child = world.CreateObject("Tail", target.Transform).AddComponent<Glow>();
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.ColorFlash, target = target, duration = 0.05f, color = Color.Red });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.PlayParticles, target = target, duration = 0.05f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.PositionShake, target = target, duration = 0.05f });
        player.Play(); // the runs' lists get their arrays
        // A 0.1 s step outlasts the 0.05 s effects, so each play finishes within one frame and the
        // next begins from rest.
        world.Frame(0.1f);

        long bytes = Allocations.Of(() => { for (int i = 0; i < 10; i++) { player.Play(Vector3.Zero, 2f); world.Frame(0.1f); } });
        Assert.Equal(0, bytes);
        // One warm-up play plus ten measured ones make at least 11, counted on the child to show
        // that the effects reach below the target.
        Assert.True(child.Plays >= 11);
        // The red flash has ended and given back the child's own white.
        Assert.Equal(Color.White, child.TintColor);
    }
}
