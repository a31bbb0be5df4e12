using FruitVolley.Engine;
using static FruitVolley.Engine.Tests.Audio.AudioTestKit;

namespace FruitVolley.Engine.Tests.Audio;

/// <summary>What happens to the mix after the sources: the limiter, the voice caps of a clip, the leveller.</summary>
public class MasterBusTests
{
    public static TheoryData<string, Func<int, float>> LoudSignals => new()
    {
        { "full-scale square", i => (i / 50 % 2 == 0) ? 1f : -1f },
        { "a sine three times too loud", i => 3f * MathF.Sin(i * 0.05f) },
        { "a lone spike in silence", i => i == 3000 ? 40f : 0f },
        { "bursts of growing size", i => (i % 4410 < 200 ? 0.5f + i / 4410 * 0.4f : 0.1f) * MathF.Sin(i * 0.3f) },
        { "a step from quiet to very loud", i => i < 2000 ? 0.2f : 2.5f },
    };

    [Theory]
    [MemberData(nameof(LoudSignals))]
    public void No_sample_leaves_the_limiter_above_its_ceiling(string name, Func<int, float> signal)
    {
        var limiter = new PeakLimiter();
        var block = new float[441];
        float peak = 0f;
        for (int b = 0; b < 100; b++)
        {
            for (int i = 0; i < block.Length; i++) block[i] = signal(b * block.Length + i);
            limiter.Process(block);
            foreach (var x in block) peak = MathF.Max(peak, MathF.Abs(x));
        }
        Assert.True(peak <= PeakLimiter.Ceiling, $"{name}: peak {peak}");
        Assert.Equal(0, limiter.Overshoots); // held by the look-ahead, not by the last-resort clamp
        Assert.True(peak > PeakLimiter.Ceiling * 0.9f, $"{name}: squashed to {peak}, far under the ceiling");
    }

    [Fact]
    public void Sound_under_the_ceiling_passes_unchanged_only_late()
    {
        var limiter = new PeakLimiter();
        var input = Enumerable.Range(0, 2000).Select(i => 0.8f * MathF.Sin(i * 0.07f)).ToArray();
        var block = (float[])input.Clone();
        limiter.Process(block);
        for (int i = PeakLimiter.Lookahead; i < block.Length; i++)
            Assert.Equal(input[i - PeakLimiter.Lookahead], block[i]);
    }

    [Fact]
    public void After_a_peak_the_gain_comes_back_at_a_game_mixers_pace()
    {
        var limiter = new PeakLimiter();
        var block = new float[441]; // 10 ms
        block[0] = 4f;              // one spike needing a quarter of the gain
        limiter.Process(block);
        float gains = 1f;
        var trace = new List<float>();
        for (int b = 0; b < 100; b++)
        {
            Array.Fill(block, 0.1f);
            limiter.Process(block);
            trace.Add(limiter.Gain);
            gains = limiter.Gain;
        }
        Assert.InRange(trace[4], 0.3f, 0.8f);  // 50 ms on: still on its way back, no snap up (no pumping click)
        Assert.True(gains > 0.99f, $"a second on the gain is {gains}");
    }

    [Fact]
    public void Twenty_hits_of_one_clip_in_one_frame_sound_as_a_few_spread_out_voices()
    {
        var clip = Constant(0.5f, value: 0.1f, name: "thud");
        var (world, first) = SourceInWorld();
        using var _ = world;
        world.Audio.StartRecording();
        var sources = Enumerable.Range(0, 20).Select(i => world.CreateObject("S" + i).AddComponent<AudioSource>()).ToList();
        foreach (var s in sources) s.PlayOneShot(clip);
        int sounding = sources.Sum(s => s.OneShotsPlaying);
        Assert.Equal(clip.MaxVoices, sounding);

        using var folder = new TempFolder("fv-mix");
        var path = Path.Combine(folder.Create(), "fv-mix.wav");
        Frames(world, 12);
        world.Audio.SaveRecording(path);
        var samples = ReadWav(path).Samples.Skip(PeakLimiter.Lookahead).ToArray();
        float level(int i) => samples[i] / 32767f;
        // Not all at once: one voice at first, the others coming in a few milliseconds apart.
        Assert.InRange(level(20), 0.09f, 0.11f);
        Assert.InRange(level((int)(0.04 * 44100)), 0.39f, 0.41f);
    }

    [Fact]
    public void Past_its_cap_a_clip_steals_from_its_oldest_voice_and_other_clips_are_untouched()
    {
        var clip = Constant(2f, name: "long");
        var other = Constant(2f, name: "other");
        var (world, source) = SourceInWorld();
        using var _ = world;
        var second = world.CreateObject("Second").AddComponent<AudioSource>();
        second.PlayOneShot(other);
        for (int i = 0; i < clip.MaxVoices; i++)
        {
            source.PlayOneShot(clip);
            world.Frame(Dt);
        }
        Assert.Equal(clip.MaxVoices, source.OneShotsPlaying);
        second.PlayOneShot(clip); // one more, frames later: the oldest of the clip fades out
        Frames(world, 2);
        Assert.Equal(clip.MaxVoices - 1, source.OneShotsPlaying);
        Assert.Equal(2, second.OneShotsPlaying);
    }

    [Fact]
    public void The_leveller_rides_a_dense_stretch_down_but_lets_a_single_hit_through()
    {
        var leveller = new Leveller { Target = 0.1f, MaxCut = 0.35f };
        var block = new float[735];
        // One loud hit of 50 ms in silence: too short to move it much.
        for (int f = 0; f < 60; f++)
        {
            for (int i = 0; i < block.Length; i++) block[i] = f < 3 ? 0.7f * MathF.Sin(i * 0.2f) : 0f;
            leveller.Process(block);
        }
        Assert.True(leveller.Gain > 0.85f, $"gain after one hit {leveller.Gain}");
        // Three seconds of a battle at six times the target: brought down, never below the cut.
        for (int f = 0; f < 180; f++)
        {
            for (int i = 0; i < block.Length; i++) block[i] = 0.85f * MathF.Sin(i * 0.2f);
            leveller.Process(block);
        }
        Assert.InRange(leveller.Gain, 0.35f, 0.4f);
        // Quiet again: it comes back up over a few seconds.
        for (int f = 0; f < 600; f++) { Array.Clear(block); leveller.Process(block); }
        Assert.True(leveller.Gain > 0.95f, $"gain after ten quiet seconds {leveller.Gain}");
    }

    [Fact]
    public void Without_a_target_the_leveller_changes_nothing()
    {
        var leveller = new Leveller();
        var block = Enumerable.Repeat(0.9f, 735).ToArray();
        for (int f = 0; f < 120; f++) leveller.Process(block);
        Assert.All(block, x => Assert.Equal(0.9f, x));
    }

    [Fact]
    public void The_sliders_keep_their_meaning_under_the_leveller()
    {
        // The leveller listens before the players' levels: turning effects down never makes it ease off.
        float Heard(float effects)
        {
            var (world, source) = SourceInWorld(Constant(4f, value: 0.5f));
            using var _ = world;
            world.Audio.EffectsLeveller.Target = 0.1f;
            world.Audio.EffectsVolume = effects;
            world.Audio.StartRecording();
            source.Play();
            Frames(world, 180);
            using var folder = new TempFolder("fv-mix");
            var path = Path.Combine(folder.Create(), "fv-mix.wav");
            world.Audio.SaveRecording(path);
            return ReadWav(path).Samples[^10] / 32767f;
        }
        float full = Heard(1f), half = Heard(0.5f);
        Assert.Equal(full / 2, half, 2);
    }
}
