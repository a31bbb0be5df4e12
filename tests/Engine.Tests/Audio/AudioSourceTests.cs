/*
 * Drives AudioSource through world frames and reads back the state a game would see, such as
 * IsPlaying, Time, OneShotsPlaying and StartCount, along with the mixer's own counts. No samples
 * are inspected here. The usual path is to build a world with one source, start something, run a
 * counted number of frames and check just before and just after the expected end. A frame is 1/60
 * s unless a dt is passed, so 30 frames are half a second of game time.
 */
using FruitVolley.Engine;
using static FruitVolley.Engine.Tests.Audio.AudioTestKit;

namespace FruitVolley.Engine.Tests.Audio;

/// <summary>Sources without a device: the state the game reads must follow game time exactly as it would with speakers.</summary>
public class AudioSourceTests
{
    [Theory]
    [InlineData(0.5f, 1f / 60f, 1f)]
    [InlineData(0.5f, 1f / 60f, 2f)]   // twice as fast, half as long
    [InlineData(1.0f, 0.02f, 0.5f)]
    [InlineData(0.3f, 1f / 1145f, 1f)] // the game's own frame rate
    public void A_clip_that_does_not_loop_ends_after_its_length_over_its_pitch(float seconds, float dt, float pitch)
    {
        var (world, source) = SourceInWorld(Constant(seconds));
        using var _ = world;
        source.pitch = pitch;
        source.Play();
        // Expected length in frames: 1 s at pitch 0.5 with frames of 0.02 s gives 1 / 0.5 / 0.02 =
        // 100, so the clip must still play after 99 frames and be gone after 101. The margin
        // absorbs float rounding and lengths that are not whole frames, such as 343.5 for the last
        // row.
        float expected = seconds / pitch / dt;
        Frames(world, (int)expected - 1, dt);
        Assert.True(source.IsPlaying);
        Frames(world, 2, dt);
        Assert.False(source.IsPlaying);
        Assert.Null(source.PlayingClip);
    }

    [Fact]
    public void Time_follows_game_time_and_a_loop_wraps_around()
    {
        // The rate differs from the kit's default of 44100, so a position that ignored the clip's
        // own rate would show up as a wrong Time.
        var (world, source) = SourceInWorld(Constant(0.5f, rate: 22050));
        using var _ = world;
        source.loop = true;
        source.Play();
        Frames(world, 15);
        Assert.Equal(0.25f, source.Time, 3);
        Frames(world, 30); // 0.75 s: a clip of 0.5 s is a quarter into its second pass
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
    }

    [Fact]
    public void Turning_loop_off_while_playing_lets_the_clip_run_out()
    {
        var (world, source) = SourceInWorld(Constant(0.5f));
        using var _ = world;
        source.loop = true;
        source.Play();
        Frames(world, 45);
        // After 45 frames the source is 0.25 s into its second pass. Clearing loop must end it
        // when that pass ends, 15 frames later, neither at once nor a whole pass late, and the
        // checks after 14 and 16 frames enclose that moment.
        source.loop = false;
        Frames(world, 14); // 0.25 s to the end of the pass
        Assert.True(source.IsPlaying);
        Frames(world, 2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_over_the_main_clip_without_disturbing_it()
    {
        var (world, source) = SourceInWorld(Constant(2f, name: "music"));
        using var _ = world;
        source.loop = true;
        source.Play();
        Frames(world, 30);
        var blip = Constant(0.25f, name: "blip");
        source.PlayOneShot(blip);
        // Starting the same clip again takes a second voice instead of restarting the first.
        // StartCount reaches 3 because it counts Play as well as both one-shots.
        source.PlayOneShot(blip);
        Assert.Equal(2, source.OneShotsPlaying);
        Assert.Same(blip, source.LastStartedClip);
        Assert.Equal(3, source.StartCount);
        // A blip of 0.25 s lasts 15 frames, so 16 are enough to end both.
        Frames(world, 16);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.True(source.IsPlaying);
        Assert.Equal(46 / 60f, source.Time, 3); // the main clip went on untouched
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        var (world, source) = SourceInWorld();
        using var _ = world;
        source.PlayOneShot(Constant(0.1f));
        Assert.True(source.IsPlaying);
        // 0.1 s is 6 frames, and the seventh leaves room for rounding. The source has no main
        // clip, so IsPlaying depends on the one-shot alone.
        Frames(world, 7);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.PlayingSourceCount);
    }

    [Fact]
    public void More_one_shots_than_voices_replace_the_oldest()
    {
        var (world, source) = SourceInWorld();
        using var _ = world;
        // Three starts more than there are voices: the number playing stays at the limit, while
        // StartCount still rises for each start.
        for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) source.PlayOneShot(Constant(1f, name: "s" + i));
        Assert.Equal(AudioSource.MaxOneShots, source.OneShotsPlaying);
        Assert.Equal(AudioSource.MaxOneShots + 3, source.StartCount);
    }

    [Fact]
    public void Stop_ends_the_main_clip_and_every_one_shot()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.Play();
        source.PlayOneShot(Constant(1f));
        Frames(world, 3);
        source.Stop();
        // Stop must show at once, so the source's state is read before another frame runs. The
        // mixer's count is read only after one more frame.
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.Equal(0f, source.Time);
        Frames(world, 1);
        Assert.Equal(0, world.Audio.PlayingSourceCount);
    }

    [Fact]
    public void Play_restarts_the_clip_from_its_start()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.Play();
        Frames(world, 30);
        // A second Play halfway through must put Time back to 0 immediately, not be ignored
        // because the clip is already playing.
        source.Play();
        Assert.Equal(0f, source.Time);
        Frames(world, 45); // 0.75 s after the restart: a first play would have ended
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_there()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.Play();
        Frames(world, 12);
        source.Pause();
        // 120 frames are 2 s, twice the clip's length, so a position that kept running while
        // paused could not still read 0.2. The 6 frames after UnPause then add 0.1 s to it.
        Frames(world, 120);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 3);
        source.UnPause();
        Frames(world, 6);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
    }

    [Fact]
    public void Mute_and_volume_change_what_is_heard_not_what_plays()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        // Both ways of silencing the source are used together, and neither may stop Time from
        // reaching 0.5 s after 30 frames.
        source.mute = true;
        source.volume = 0f;
        source.Play();
        Frames(world, 30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(source.mute);
    }

    [Fact]
    public void Changing_pitch_while_playing_changes_the_speed_from_then_on()
    {
        var (world, source) = SourceInWorld(Constant(2f));
        using var _ = world;
        source.Play();
        Frames(world, 30);
        // The new pitch counts only from here: 0.5 s at pitch 1 plus 0.5 s at pitch 2 gives 1.5 s.
        // Multiplying all the elapsed time by the current pitch would give 2 s instead.
        source.pitch = 2f;
        Frames(world, 30);
        Assert.Equal(1.5f, source.Time, 3);
    }

    [Fact]
    public void Hiding_the_object_stops_the_source_and_showing_it_does_not_resume()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.Play();
        source.PlayOneShot(Constant(1f));
        Frames(world, 3);
        // Hiding drops the playback for good instead of pausing it. The frames run after showing
        // the object again would reveal a late resume.
        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Object.SetActive(true);
        Frames(world, 3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Hiding_a_parent_stops_sources_below_it()
    {
        using var world = new World();
        var parent = world.CreateObject("Ship");
        var source = world.CreateObject("Horn", parent.Transform).AddComponent<AudioSource>();
        source.clip = Constant(1f);
        source.Play();
        // Only the parent is switched off, so the source below it has to react to its object
        // becoming hidden through the hierarchy.
        parent.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_hidden_source_does_not_start()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.Object.SetActive(false);
        // Starts on a hidden object are dropped, not queued or counted, which is why StartCount
        // stays at 0.
        source.Play();
        source.PlayOneShot(Constant(1f));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.StartCount);
    }

    [Fact]
    public void Destroying_the_object_stops_the_source_at_the_end_of_the_frame_and_the_mixer_forgets_it()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        // A looping clip does not run out by itself, so the stop seen below can only come from the
        // destruction.
        source.loop = true;
        source.Play();
        Frames(world, 2);
        Assert.Equal(1, world.Audio.PlayingSourceCount);
        source.Object.Destroy();
        Assert.True(source.IsPlaying); // destruction is deferred
        Frames(world, 1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.PlayingSourceCount);
    }

    [Fact]
    public void Play_on_start_plays_when_created_and_again_each_time_the_object_is_shown()
    {
        using var world = new World();
        // The object is built detached so that clip and playOnStart are set before the component
        // starts. Bring is what puts it into the world and triggers the first play.
        var obj = world.CreateDetached("Ambience");
        var source = obj.AddComponent<AudioSource>();
        source.clip = Constant(0.2f);
        source.playOnStart = true;
        Assert.False(source.IsPlaying);
        world.Bring(obj);
        Assert.True(source.IsPlaying);
        // 20 frames are 0.33 s, well past the 0.2 s clip, so the play seen after hiding and
        // showing is a new one.
        Frames(world, 20);
        Assert.False(source.IsPlaying);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_is_silent_and_stops_what_played()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.Play();
        source.clip = null;
        // Play with no clip still ends the earlier playback, and a null one-shot must be ignored
        // without throwing.
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_cloned_source_copies_its_settings_but_not_what_is_playing()
    {
        var (world, source) = SourceInWorld(Constant(1f));
        using var _ = world;
        source.loop = true;
        source.volume = 0.4f;
        source.pitch = 1.2f;
        source.Play();
        // The clip itself is shared between both sources, while the playing state and StartCount
        // begin afresh on the copy.
        var copy = world.Clone(source.Object).GetComponent<AudioSource>()!;
        Assert.Same(source.clip, copy.clip);
        Assert.Equal((true, 0.4f, 1.2f), (copy.loop, copy.volume, copy.pitch));
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.StartCount);
    }

    [Fact]
    public void Source_less_one_shots_of_the_mixer_end_after_their_length()
    {
        using var world = new World();
        // At pitch 2 the 0.5 s clip lasts 0.25 s, which is 15 frames, so it must be alive after 14
        // and gone after 16.
        world.Audio.PlayOneShot(Constant(0.5f), 0.8f, pitch: 2f);
        Assert.Equal(1, world.Audio.OneShotsPlaying);
        Frames(world, 14);
        Assert.Equal(1, world.Audio.OneShotsPlaying);
        Frames(world, 2);
        Assert.Equal(0, world.Audio.OneShotsPlaying);
    }
}
