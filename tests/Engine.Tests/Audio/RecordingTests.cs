/*
 * Runs a headless world frame by frame while its mixer records, saves the sound as a WAV file and
 * checks the samples read back. A typical test builds a world with one source, starts the
 * recording, plays, and hands over to Record, which steps the remaining frames, saves and parses
 * the file. Expected sample positions come from game time at 44100 samples a second, plus the
 * limiter's look-ahead. Frames stepped between StartRecording and Record are in the file too, so
 * they count towards those positions.
 */
using FruitVolley.Engine;
using static FruitVolley.Engine.Tests.Audio.AudioTestKit;

namespace FruitVolley.Engine.Tests.Audio;

/// <summary>What the mixer writes when a headless run records its sound.</summary>
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// Samples by which the mix leaves the limiter late; tests add it to the position where a sound
    /// should begin.
    /// </summary>
    const int Latency = PeakLimiter.Lookahead;
    readonly TempFolder _folder = new("fv-audio");
    string _dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Recording must have been started by the caller, because SaveRecording throws
    /// InvalidOperationException otherwise. The file holds what was mixed since that start, not
    /// just the frames stepped here.
    /// </summary>
    Wav Record(World world, int frames, float dt = Dt)
    {
        Frames(world, frames, dt);
        var path = Path.Combine(_dir, "out.wav");
        world.Audio.SaveRecording(path);
        return ReadWav(path);
    }

    [Fact]
    public void The_file_is_16_bit_mono_pcm_at_44100_as_long_as_the_game_time_recorded()
    {
        using var world = new World();
        world.Audio.StartRecording();
        var wav = Record(world, 90); // 1.5 s
        Assert.Equal((1, 1, 44100, 16), ((int)wav.Format, (int)wav.Channels, wav.SampleRate, (int)wav.Bits));
        // 1.5 s at 44100 is 66150 samples, with one sample of leeway for rounding frame times.
        Assert.InRange(wav.Samples.Length, 66149, 66151);
        Assert.Equal(1.5f, world.Audio.RecordedSeconds, 3);
        Assert.Equal(0f, wav.Peak); // nothing played
    }

    [Fact]
    public void A_playing_clip_is_heard_at_its_volume_and_from_the_frame_it_started()
    {
        var (world, source) = SourceInWorld(Constant(0.25f, value: 0.6f));
        using var _ = world;
        world.Audio.StartRecording();
        Frames(world, 6);                   // 0.1 s of silence
        source.volume = 0.5f;
        source.Play();
        var wav = Record(world, 24);        // then 0.25 s of sound, 0.15 s of silence
        // The clip's 0.6 times the source's 0.5 is 0.3, which becomes 9830 as a 16-bit sample.
        short expected = (short)MathF.Round(0.3f * 32767f);
        // The mix reaches the file after the limiter's look-ahead, the same few milliseconds for everything.
        Assert.All(wav.Samples.Take(4410 + Latency), s => Assert.Equal(0, s));
        // Six silent frames are 0.1 s, or 4410 samples, and the 0.25 s clip fills the next 11025.
        Assert.All(wav.Samples.Skip(4410 + Latency).Take(11025), s => Assert.InRange(s, expected - 2, expected + 2));
        // One sample at the clip's end is left unchecked, as the end may round to either side.
        Assert.All(wav.Samples.Skip(4410 + Latency + 11025 + 1), s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData(true, 1f, 1f)]   // source muted
    [InlineData(false, 0f, 1f)]  // source at volume 0
    [InlineData(false, 1f, 0f)]  // master volume 0
    public void Nothing_is_heard_when_muted_or_turned_down(bool mute, float volume, float master)
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.mute = mute;
        source.volume = volume;
        world.Audio.MasterVolume = master;
        world.Audio.StartRecording();
        source.Play();
        // A one-shot joins the main clip so that both ways of playing have to obey the mute and
        // the volumes.
        source.PlayOneShot(Constant(1f));
        var wav = Record(world, 30);
        Assert.Equal(0f, wav.Peak);
        // Only 0.5 s of the 1 s clip has passed, so a silenced source must still count as playing.
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(AudioGroup.Music, 0.5f, 1f, 0.25f)]   // a music source follows the music level
    [InlineData(AudioGroup.Music, 1f, 0f, 0.5f)]      // and not the effects level
    [InlineData(AudioGroup.Effects, 0f, 0.5f, 0.25f)] // an effects source the other way round
    [InlineData(AudioGroup.Effects, 1f, 0f, 0f)]
    public void A_source_follows_the_players_level_for_its_group(AudioGroup group, float music, float effects, float heard)
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.group = group;
        world.Audio.MusicVolume = music;
        world.Audio.EffectsVolume = effects;
        world.Audio.StartRecording();
        source.Play();
        var wav = Record(world, 30);
        // The clip itself peaks at 0.5: a group level of 1 leaves that, a level of 0.5 gives 0.25
        // and a level of 0 gives silence.
        Assert.Equal(heard, wav.Peak, 2);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(float.PositiveInfinity, -3f)]
    public void Broken_settings_neither_crash_nor_poison_the_mix(float volume, float pitch)
    {
        var (world, source) = SourceInWorld(Constant(0.5f));
        using var _ = world;
        world.Audio.StartRecording();
        source.volume = volume;
        source.pitch = pitch;
        source.Play();
        source.PlayOneShot(Constant(0.5f), volume);
        // Two seconds of frames run well past the 0.5 s clip, so the mix is exercised both during
        // and after it.
        var wav = Record(world, 120);
        Assert.True(float.IsFinite(source.Time));
        Assert.InRange(wav.Peak, 0f, 1f);
        // The file's 16-bit integers cannot hold NaN, so the mixer's own float peak has to be
        // checked as well.
        Assert.True(float.IsFinite(world.Audio.LastPeak));
    }

    [Fact]
    public void Unmuting_brings_back_one_shots_already_playing()
    {
        var (world, source) = SourceInWorld();
        using var _ = world;
        world.Audio.StartRecording();
        source.mute = true;
        source.PlayOneShot(Constant(1f, value: 0.5f));
        // Half of the 1 s one-shot passes while muted, which is 22050 samples; the other half is
        // left to be heard.
        Frames(world, 30);
        source.mute = false;
        var wav = Record(world, 6);
        Assert.All(wav.Samples.Take(22050 + Latency), s => Assert.Equal(0, s));
        // Looks 100 samples past the unmuting, where 0.5 of full scale is about 16384.
        Assert.InRange(wav.Samples[22050 + Latency + 100], 16000, 16800);
    }

    [Fact]
    public void Pitch_two_plays_a_clip_in_half_the_time()
    {
        var (world, source) = SourceInWorld(Constant(0.5f, value: 0.5f));
        using var _ = world;
        source.pitch = 2f;
        world.Audio.StartRecording();
        source.Play();
        var wav = Record(world, 60);
        // Counting the samples that are not zero makes the result independent of the latency: 0.5
        // s at double speed is 0.25 s, or 11025 samples.
        int sounding = wav.Samples.Count(s => s != 0);
        Assert.InRange(sounding, 11020, 11030);
    }

    [Fact]
    public void Loud_sums_are_held_at_the_ceiling_instead_of_clipping()
    {
        var (world, source) = SourceInWorld();
        using var _ = world;
        world.Audio.StartRecording();
        source.PlayOneShot(Constant(0.2f, value: 0.6f, name: "a"));
        source.PlayOneShot(Constant(0.2f, value: 0.6f, name: "b"));
        // Six frames are 0.1 s, so both 0.2 s clips are still sounding at the sample checked last.
        var wav = Record(world, 6);
        short ceiling = (short)MathF.Round(PeakLimiter.Ceiling * 32767f);
        Assert.All(wav.Samples, s => Assert.InRange(s, -ceiling, ceiling));
        // 1.2 summed: held just at the ceiling, not squashed far below it
        Assert.InRange(wav.Samples[Latency + 1000], ceiling - 40, ceiling);
    }

    [Fact]
    public void Recording_does_not_change_the_state_sources_report()
    {
        var clip = Chime();
        var silent = Play(recording: false);
        var heard = Play(recording: true);
        // The arrays are compared element by element and the times exactly, so the smallest drift
        // caused by recording fails the test.
        Assert.Equal(silent, heard);

        (bool, float, int)[] Play(bool recording)
        {
            var (world, source) = SourceInWorld(clip);
            using var _ = world;
            if (recording) world.Audio.StartRecording();
            var states = new List<(bool, float, int)>();
            source.pitch = 1.1f;
            source.Play();
            for (int f = 0; f < 50; f++)
            {
                // One-shots start at frames 0, 7, 14 and so on up to 49, so their count is
                // compared while it changes.
                if (f % 7 == 0) source.PlayOneShot(clip, 0.5f);
                world.Frame(Dt);
                states.Add((source.IsPlaying, source.Time, source.OneShotsPlaying));
            }
            return states.ToArray();
        }
    }

    [Fact]
    public void Saving_without_recording_is_refused_and_starting_again_clears_the_recording()
    {
        using var world = new World();
        Assert.Throws<InvalidOperationException>(() => world.Audio.SaveRecording(Path.Combine(_dir, "x.wav")));
        world.Audio.StartRecording();
        Frames(world, 30);
        world.Audio.StartRecording();
        Frames(world, 6);
        // Only the six frames after the second start remain, 0.1 s; had the first 30 been kept,
        // this would be 0.6 s.
        Assert.Equal(0.1f, world.Audio.RecordedSeconds, 3);
    }

    [Fact]
    public void Record_to_writes_the_file_when_the_world_ends()
    {
        // The test does not create the "run" folder, so writing the file has to.
        var path = Path.Combine(_dir, "run", "sound.wav");
        var (world, source) = SourceInWorld(Constant(0.5f));
        // A using block instead of a declaration, because the file is written when the world is
        // disposed and must be read after that.
        using (world)
        {
            world.Audio.RecordTo(path);
            source.Play();
            Frames(world, 60);
            Assert.False(File.Exists(path));
        }
        var wav = ReadWav(path);
        Assert.InRange(wav.Samples.Length, 44099, 44101);
        Assert.InRange(wav.Peak, 0.49f, 0.51f);
    }

    [Fact]
    public void A_synthesised_tune_recorded_through_a_source_is_heard()
    {
        var bell = new Instrument(Wave.Triangle, Envelope.Pluck, 0.5f);
        var tune = new ClipSynth(2.5f, 22050).Sequence(bell, 120f, "C5 E5 G5 C6 G5 E5 C5 -").WrapTails(2f).ToClip("tune", 0.5f);
        var (world, source) = SourceInWorld(tune);
        using var _ = world;
        source.loop = true;
        world.Audio.StartRecording();
        source.Play();
        var wav = Record(world, 120);
        // A wide range: the tune has to be audible and stay below full scale, with no exact level
        // expected.
        Assert.InRange(wav.Peak, 0.2f, 0.75f);
    }
}
