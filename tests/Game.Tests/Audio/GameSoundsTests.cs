/*
 * Checks the clip catalogue as data, one case per name, without playing anything. Most tests take
 * the shared clip from Get, while the repeatability test has clips made anew. The name decides
 * what is asked of a clip: a music_ or amb_ prefix or a _loop ending marks a loop, and other names
 * are one-shots. The last tests cover how clips reach a world's assets and how clashing sound
 * groups are refused.
 */
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The game's clips: made the same every time, at sane levels, of fitting length, reachable by name.</summary>
public class GameSoundsTests
{
    static readonly string[] StarterSet =
    [
        "pop", "merge", "click", "coin", "coin_loss", "whoosh", "thump", "impact_soft", "impact_hard", "wood_hit",
        "metal_hit", "splash", "water_loop", "cannon", "explosion", "fanfare", "fail", "bird", "fox", "quack",
        "engine_loop", "wind_loop", "music_menu", "music_orchard", "music_harbour", "music_highway", "music_meadow",
        "music_riverside", "amb_orchard", "amb_harbour", "amb_highway", "amb_meadow", "amb_riverside",
    ];

    /// <summary>
    /// Sorted by ordinal so the list of cases does not depend on the catalogue's own order.
    /// </summary>
    public static TheoryData<string> Names() => new(GameSounds.Names.OrderBy(n => n, StringComparer.Ordinal));

    [Fact]
    public void The_catalogue_holds_the_starter_set()
    {
        // Checked one way only: the catalogue may hold more names than the set.
        Assert.Empty(StarterSet.Except(GameSounds.Names));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_loud_enough_never_beyond_full_scale_and_of_a_fitting_length(string name)
    {
        var clip = GameSounds.Get(name)!;
        var s = clip.Samples;
        float peak = 0;
        double sum = 0;
        foreach (var x in s)
        {
            // Checked first for each sample, since a NaN or an infinity would spoil the peak and
            // the sum.
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
            sum += x * x;
        }
        double rms = Math.Sqrt(sum / s.Length);
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.InRange(rms, 0.03, 0.35);
        // The first match wins: music_menu needs 8 to 16 seconds, water_loop 1 to 16, and wood_hit
        // 0.03 to 2.
        if (name.StartsWith("music_")) Assert.InRange(clip.Length, 8f, 16f);
        else if (name.StartsWith("amb_") || name.EndsWith("_loop")) Assert.InRange(clip.Length, 1f, 16f);
        else Assert.InRange(clip.Length, 0.03f, 2f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_made_the_same_every_time(string name)
    {
        // Get hands out one shared clip, so comparing two of its results would prove nothing.
        var a = GameSounds.MakeUncached(name)!;
        var b = GameSounds.MakeUncached(name)!;
        Assert.Equal(a.SampleRate, b.SampleRate);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_join_without_a_jump_and_one_shots_end_in_silence(string name)
    {
        var s = GameSounds.Get(name)!.Samples;
        bool loops = name.StartsWith("music_") || name.StartsWith("amb_") || name.EndsWith("_loop");
        // In a loop the first sample follows the last, so a large step between them would be heard
        // as a click.
        if (loops) Assert.InRange(MathF.Abs(s[^1] - s[0]), 0f, 0.1f);
        else Assert.InRange(MathF.Abs(s[^1]), 0f, 1e-3f);
    }

    [Fact]
    public void A_bare_engine_world_knows_no_game_clip_and_an_installed_one_shares_each_clip()
    {
        using var bare = new World();
        Assert.Null(bare.Assets.TryGet<AudioClip>("pop"));

        using var a = new World();
        using var b = new World();
        GameSounds.Install(a.Assets);
        GameSounds.Install(b.Assets);
        var pop = a.Assets.Get<AudioClip>("pop");
        Assert.Same(pop, b.Assets.Get<AudioClip>("pop"));
        Assert.Same(pop, GameSounds.Get("pop"));
        Assert.True(a.Assets.Handles(typeof(AudioClip)));
        Assert.Null(a.Assets.TryGet<AudioClip>("no_such_sound"));
    }

    sealed class Chimes : ISoundGroup
    {
        public SoundRecipes Recipes() => new() { ["chime"] = n => new ClipSynth(0.1f).ToClip(n) };
    }

    /// <summary>
    /// Makes the same name as Chimes but with another length, to force the clash in the test below.
    /// </summary>
    sealed class OtherChimes : ISoundGroup
    {
        public SoundRecipes Recipes() => new() { ["chime"] = n => new ClipSynth(0.2f).ToClip(n) };
    }

    [Fact]
    public void Two_groups_making_one_name_are_refused_naming_both()
    {
        var e = Assert.Throws<InvalidOperationException>(() => GameSounds.Merge([new Chimes(), new OtherChimes()]));
        // The groups are named in the order they were passed to Merge.
        Assert.Equal("clip \"chime\" is made by both Chimes and OtherChimes", e.Message);
    }
}
