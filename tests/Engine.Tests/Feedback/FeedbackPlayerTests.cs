/*
 * Steps feedback timelines at 60 frames a second and checks the state of their targets between
 * frames. A test adds effects to a FeedbackPlayer, calls Play, advances the world by a chosen
 * number of frames and compares the target with its state at rest. Effects without a target act on
 * the player's own object. Time is counted in frames, 6 for 0.1 s and 30 for 0.5 s, and checks for
 * an effect's end usually run a frame or more past it so that rounding cannot matter.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Feedback;

/// <summary>Feedback timelines stepped frame by frame on game time.</summary>
public class FeedbackPlayerTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Stands in for something with a colour; its resting colour differs from the flash colours
    /// used here, so a flash is visible.
    /// </summary>
    sealed class Tint : Component, IColorTarget
    {
        public Color TintColor { get; set; } = new(0.2f, 0.4f, 0.6f);
    }

    /// <summary>
    /// Counts the calls instead of only keeping a flag, so a test can tell one start or stop from
    /// several.
    /// </summary>
    sealed class Sparks : Component, IPlayableEffect
    {
        public int plays, stops;
        public bool IsPlaying { get; private set; }
        public void Play() { plays++; IsPlaying = true; }
        public void Stop() { stops++; IsPlaying = false; }
    }

    /// <summary>
    /// Builds a world with a single player holding the given effects. The caller must dispose the
    /// world.
    /// </summary>
    static (World World, FeedbackPlayer Player) PlayerWith(params FeedbackEffect[] effects)
    {
        var world = new World();
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.AddRange(effects);
        return (world, player);
    }

    static void Frames(World world, int n) => TestFrames.Run(world, n, Dt);

    /// <summary>
    /// Probes after each frame and keeps the largest value. The search begins at 0, so the probe
    /// should return values that are not negative.
    /// </summary>
    static float MaxOver(World world, int frames, Func<float> probe)
    {
        float max = 0;
        for (int i = 0; i < frames; i++) { world.Frame(Dt); max = MathF.Max(max, probe()); }
        return max;
    }

    [Fact]
    public void A_scale_punch_swells_and_settles_back_to_rest()
    {
        var (world, player) = PlayerWith(new FeedbackEffect { kind = FeedbackKind.ScalePunch, duration = 0.5f, amount = new(0.5f, 0.5f, 0.5f) });
        using var _ = world;
        var t = player.Transform;
        // An uneven scale makes sure that the effect returns to the target's own rest and not to a
        // scale of one.
        t.LocalScale = new Vector3(2f, 1f, 1f);
        player.Play();
        Assert.True(player.IsPlaying);
        // 29 frames stop just short of the 0.5 s. Y rests at 1 and the amount is 0.5, so the swell
        // can reach about 1.5.
        float grown = MaxOver(world, 29, () => t.LocalScale.Y);
        Assert.InRange(grown, 1.3f, 1.5f);
        Frames(world, 2);
        Assert.False(player.IsPlaying);
        // Compared exactly: the rest scale has to come back without any rounding left over.
        Assert.Equal(new Vector3(2f, 1f, 1f), t.LocalScale);
    }

    [Theory]
    [InlineData(FeedbackKind.PositionShake)]
    [InlineData(FeedbackKind.RotationShake)]
    public void A_shake_moves_the_target_while_it_runs_and_leaves_it_where_it_was(FeedbackKind kind)
    {
        var (world, player) = PlayerWith(new FeedbackEffect { kind = kind, duration = 0.4f, amount = new(2f, 2f, 2f) });
        using var _ = world;
        var t = player.Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.LocalRotation = Euler.ToQuaternion(10f, 20f, 30f);
        var (restPos, restRot) = (t.LocalPosition, t.LocalRotation);
        player.Play();
        // Adding distance and angle lets one probe serve both kinds of shake. 20 frames are 0.33
        // s, still inside the 0.4 s.
        float moved = MaxOver(world, 20, () => Vector3.Distance(t.LocalPosition, restPos) + Rotations.Angle(t.LocalRotation, restRot));
        Assert.True(moved > 0.5f);
        // 26 frames in all are 0.43 s, just past the end of the shake.
        Frames(world, 6);
        Assert.False(player.IsPlaying);
        Assert.True(Vector3.Distance(t.LocalPosition, restPos) < 1e-5f);
        Assert.True(Rotations.Angle(t.LocalRotation, restRot) < 0.01f);
    }

    [Fact]
    public void A_shake_adds_to_motion_made_by_other_code_meanwhile()
    {
        var (world, player) = PlayerWith(new FeedbackEffect { kind = FeedbackKind.PositionShake, duration = 0.3f, amount = Vector3.One });
        using var _ = world;
        var t = player.Transform;
        player.Play();
        for (int i = 0; i < 30; i++)
        {
            world.Frame(Dt);
            // This moves the object after the player has applied its offset for the frame. The
            // player may take back only its own offset; writing back a remembered position would
            // lose these steps.
            t.LocalPosition += new Vector3(0.1f, 0f, 0f); // something walks the object along
        }
        // 30 steps of 0.1 make 3, and the shake, which ended after 18 frames, must have left
        // nothing behind.
        Assert.True(Vector3.Distance(t.LocalPosition, new Vector3(3f, 0f, 0f)) < 1e-4f);
    }

    [Fact]
    public void Intensity_scales_the_size_of_the_effects()
    {
        // Uses a fresh world for each intensity, so no run starts from the remains of another, and
        // returns the growth above the resting scale of 1.
        float Peak(float intensity)
        {
            var (world, player) = PlayerWith(new FeedbackEffect { kind = FeedbackKind.ScalePunch, duration = 0.5f, amount = new(0.2f, 0.2f, 0.2f) });
            using var _ = world;
            player.Play(Vector3.Zero, intensity);
            return MaxOver(world, 30, () => player.Transform.LocalScale.X - 1f);
        }
        Assert.Equal(2f * Peak(1f), Peak(2f), 4);
        Assert.Equal(0f, Peak(0f));
    }

    [Fact]
    public void The_multiplier_and_cap_tame_a_raw_intensity()
    {
        var (world, player) = PlayerWith(new FeedbackEffect { kind = FeedbackKind.ScalePunch });
        using var _ = world;
        player.intensityMultiplier = 0.1f;
        player.maxIntensity = 1f;
        player.Play(Vector3.Zero, 5f);
        // 5 times 0.1 is 0.5, below the cap. Multiplying comes first: capping 5 to 1 before that
        // would give 0.1.
        Assert.Equal(0.5f, player.Intensity, 5);
        player.Play(Vector3.Zero, 15f);
        // 15 times 0.1 is 1.5, which the cap brings down to 1.
        Assert.Equal(1f, player.Intensity, 5);
    }

    [Fact]
    public void Playing_at_a_position_moves_the_player_there_first()
    {
        var (world, player) = PlayerWith(new FeedbackEffect { kind = FeedbackKind.PositionShake, duration = 0.2f });
        using var _ = world;
        player.Play(new Vector3(5f, 0f, -2f));
        // 15 frames are 0.25 s, so the 0.2 s shake is over and the object must rest at the new
        // position, not at the one it had before Play.
        Frames(world, 15);
        Assert.True(Vector3.Distance(player.Transform.Position, new Vector3(5f, 0f, -2f)) < 1e-5f);
    }

    [Fact]
    public void Show_and_hide_happen_at_their_delay_and_stay()
    {
        using var world = new World();
        var panel = world.CreateObject("Panel");
        panel.SetActive(false);
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.Show, target = panel, delay = 0.1f, duration = 0f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.Hide, target = panel, delay = 0.5f, duration = 0f });
        player.Play();
        // Five frames are 0.083 s, short of the 0.1 s delay; the sixth reaches it.
        Frames(world, 5);
        Assert.False(panel.ActiveSelf);
        Frames(world, 1);
        Assert.True(panel.ActiveSelf);
        // 30 frames in all reach the 0.5 s at which the panel is hidden again.
        Frames(world, 24);
        Assert.False(panel.ActiveSelf);
        Assert.False(player.IsPlaying);
        // Unlike a shake or a punch, showing and hiding are not undone when the timeline ends.
        Frames(world, 10);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_delay_holds_back_the_effects_after_it_and_not_those_before()
    {
        using var world = new World();
        var a = world.CreateObject("A");
        var b = world.CreateObject("B");
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.Hide, target = a, duration = 0f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.Delay, duration = 0.25f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.Hide, target = b, delay = 0.25f, duration = 0f });
        // The Delay effect's 0.25 s and the last effect's own delay of 0.25 s add up to 0.5 s.
        Assert.Equal(0.5f, player.Duration, 5);
        player.Play();
        Assert.False(a.ActiveSelf);  // at once, on the call
        Assert.True(b.ActiveSelf);
        // 29 frames are 0.483 s, so B is still visible until the next frame reaches 0.5 s.
        Frames(world, 29);
        Assert.True(b.ActiveSelf);
        Frames(world, 1);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void Playing_again_restarts_from_the_start_without_drifting_from_rest()
    {
        var (world, player) = PlayerWith(
            new FeedbackEffect { kind = FeedbackKind.ScalePunch, duration = 0.5f },
            new FeedbackEffect { kind = FeedbackKind.PositionShake, duration = 0.5f });
        using var _ = world;
        var t = player.Transform;
        for (int i = 0; i < 5; i++)
        {
            player.Play();
            // Seven frames leave both effects in mid-course when Play is called again. Taking the
            // displaced transform as the new rest would add an error with each round.
            Frames(world, 7);
            // Time counts from the latest Play, so it is 7 frames in each round and not 14, 21 and
            // so on.
            Assert.Equal(7 * Dt, player.Elapsed, 4);
        }
        Frames(world, 31);
        Assert.False(player.IsPlaying);
        Assert.True(Vector3.Distance(t.LocalScale, Vector3.One) < 1e-5f);
        Assert.True(t.LocalPosition.Length() < 1e-5f);
    }

    [Fact]
    public void Stop_and_hiding_the_player_put_back_what_running_effects_changed()
    {
        using var world = new World();
        var target = world.CreateObject("Coin");
        var tint = target.AddComponent<Tint>();
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.ScalePunch, target = target, duration = 1f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.ColorFlash, target = target, duration = 1f, color = Color.Red });
        var rest = tint.TintColor;

        player.Play();
        Frames(world, 10);
        // Shows that the punch had really changed the scale, without which the checks after Stop
        // would prove nothing.
        Assert.NotEqual(Vector3.One, target.Transform.LocalScale);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
        Assert.Equal(rest, tint.TintColor);

        player.Play();
        Frames(world, 10);
        // The target is a separate object that stays visible, so hiding the player alone has to
        // restore it.
        player.Object.SetActive(false);
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
        Assert.Equal(rest, tint.TintColor);
    }

    [Fact]
    public void A_colour_flash_starts_at_its_colour_and_fades_back_on_every_target_below()
    {
        using var world = new World();
        var root = world.CreateObject("Fox");
        var body = root.AddComponent<Tint>();
        var tail = world.CreateObject("Tail", root.Transform).AddComponent<Tint>();
        // A different resting colour from the body's, so each target has to get back its own.
        tail.TintColor = Color.Black;
        var player = root.AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.ColorFlash, duration = 0.5f, color = Color.White });
        var rest = body.TintColor;
        player.Play();
        // Checked before any frame has run: the flash takes its full colour during Play itself.
        Assert.Equal(Color.White, body.TintColor);
        Assert.Equal(Color.White, tail.TintColor);
        Frames(world, 15);
        // 15 frames are half of the 0.5 s, so the colour is halfway back: red goes from 1 towards
        // 0.2 and stands at 0.6.
        Assert.Equal(Color.Lerp(rest, Color.White, 0.5f).r, body.TintColor.r, 2);
        Frames(world, 16);
        Assert.Equal(rest, body.TintColor);
        Assert.Equal(Color.Black, tail.TintColor);
    }

    [Fact]
    public void An_authored_curve_shapes_the_effect()
    {
        // The keys run from time 0 to 2 with the top at 1, while the effect lasts 1 s. The curve
        // is stretched to the duration, so its top falls at 0.5 s.
        var (world, player) = PlayerWith(new FeedbackEffect
        {
            kind = FeedbackKind.ScalePunch, duration = 1f, amount = Vector3.One,
            curve = new Curve(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 1f, 2f, -2f), new CurveKey(2f, 0f, -2f, 0f)),
        });
        using var _ = world;
        player.Play();
        Frames(world, 30);
        Assert.Equal(2f, player.Transform.LocalScale.X, 2); // the curve's top, halfway
        Frames(world, 15);
        // 45 frames are 0.75 s, which is time 1.5 on the curve. Halfway down from 1 to 0 it gives
        // 0.5, added to the resting scale of 1.
        Assert.Equal(1.5f, player.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Particles_play_at_their_moment_and_stop_after_a_set_duration()
    {
        using var world = new World();
        var burst = world.CreateObject("Burst");
        // The effect names the parent as its target, so the playable component has to be found
        // below it.
        var sparks = world.CreateObject("Sparks", burst.Transform).AddComponent<Sparks>();
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.PlayParticles, target = burst, delay = 0.1f, duration = 0.2f });
        player.Play();
        Assert.Equal(0, sparks.plays);
        Frames(world, 6);
        Assert.Equal(1, sparks.plays);
        // 18 frames in all are 0.3 s, the delay of 0.1 s plus the duration of 0.2 s.
        Frames(world, 12);
        Assert.Equal(1, sparks.stops);
    }

    [Fact]
    public void A_sound_plays_on_the_target_source_or_else_on_the_mixer()
    {
        using var world = new World();
        // The samples are all zero, since the test looks only at where the clip is started.
        var clip = new AudioClip("blip", new float[4410]);
        var speaker = world.CreateObject("Speaker");
        var source = speaker.AddComponent<AudioSource>();
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.PlaySound, target = speaker, clip = clip, duration = 0f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.PlaySound, clip = clip, duration = 0f });
        player.Play();
        Assert.Same(clip, source.LastStartedClip);
        Assert.Equal(1, world.Audio.OneShotsPlaying);
    }

    [Fact]
    public void A_hidden_player_does_not_play_and_a_missing_target_is_skipped()
    {
        using var world = new World();
        var gone = world.CreateObject("Gone");
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.PositionShake, target = gone, duration = 0.2f });
        gone.Destroy();
        // The effect keeps its reference to the destroyed object, so the player meets a dead
        // target here and not a null one.
        Frames(world, 1);
        player.Play();
        // 20 frames outlast the 0.2 s effect, so the timeline must finish normally even though its
        // target is gone.
        Frames(world, 20);
        Assert.False(player.IsPlaying);
        player.Object.SetActive(false);
        player.Play();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_cloned_player_acts_on_the_clone()
    {
        using var world = new World();
        var template = world.CreateDetached("Fruit");
        var leaf = world.CreateDetached("Leaf");
        leaf.Transform.SetParent(template.Transform, false);
        var player = template.AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.ScalePunch, target = leaf, duration = 0.5f });
        world.Templates.Add("Fruit", template);

        var copy = world.Clone(template);
        var copied = copy.GetComponent<FeedbackPlayer>()!;
        // The clone needs effect objects of its own, because redirecting the target in a shared
        // one would change the template too.
        Assert.NotSame(player.effects[0], copied.effects[0]);
        Assert.Same(copy.Transform.GetChild(0).Object, copied.effects[0].target);
        copied.Play();
        // Five frames are 0.083 s into the 0.5 s punch, so the clone's leaf is still swollen while
        // the template's must be untouched.
        Frames(world, 5);
        Assert.NotEqual(Vector3.One, copy.Transform.GetChild(0).LocalScale);
        Assert.Equal(Vector3.One, leaf.Transform.LocalScale);
    }
}
