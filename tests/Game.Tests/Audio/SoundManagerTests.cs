/*
 * Exercises the sound manager directly and through scene changes, reading results from its
 * sources: start counts, current clips, mute and pitch. Button, call and advanced sounds each have
 * a short guard that swallows repeats, while merge sounds have none. Scene loads choose music and
 * ambience and cut effects, and the mute choices outlive them. Fixtures supply a started game, and
 * scene changes take effect on the next frame.
 */
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class SoundManagerTests
{
    /// <summary>
    /// Looked up on each use, so it follows the manager of the world started last.
    /// </summary>
    static SoundManager Sound => SoundManager.Instance!;

    [Fact]
    public void Two_calls_a_twentieth_apart_play_one_sound_and_a_third_after_the_guard_plays()
    {
        using var world = StartGame(out _);
        var sfx = Sound.sfxSource!;
        int before = sfx.StartCount;

        Sound.PlayCallAudio(0);
        Run(world, 0.05f);
        Sound.PlayCallAudio(0);
        // The call at 0.05 s is swallowed and the one at 0.15 s plays, so the guard lasts
        // somewhere between.
        Assert.Equal(before + 1, sfx.StartCount);

        Run(world, 0.10f); // 0.15 s after the first
        Sound.PlayCallAudio(0);
        Assert.Equal(before + 2, sfx.StartCount);
    }

    [Fact]
    public void Each_family_has_its_own_guard_and_the_merge_sound_has_none()
    {
        using var world = StartGame(out _);
        var sfx = Sound.sfxSource!;
        var advanced = Sound.advancedSfxSource!;
        int sfxBefore = sfx.StartCount, advancedBefore = advanced.StartCount;

        Sound.PlayButtonSound(0);
        Sound.PlayCallAudio(1);
        Sound.PlayAdvancedSound(5);
        Sound.PlayMergeSound();
        Sound.PlayMergeSound();
        // Swallowed by the guard that the first button sound closed, whatever its index.
        Sound.PlayButtonSound(3);

        Assert.Equal(sfxBefore + 4, sfx.StartCount); // button, call, two merges
        Assert.Equal(advancedBefore + 1, advanced.StartCount);
        // Advanced sounds share the call table but play on a source of their own.
        Assert.Same(Sound.callAudioSource[5], advanced.LastStartedClip);
        Assert.InRange(sfx.pitch, 0.9f, 1.1f);
        Assert.InRange(sfx.volume, 0.9f, 1.1f);
    }

    [Fact]
    public void An_empty_slot_still_closes_the_guard_and_an_index_outside_the_table_plays_nothing()
    {
        using var world = StartGame(out _);
        var sfx = Sound.sfxSource!;
        Sound.callAudioSource[2] = null;
        int before = sfx.StartCount;
        using var log = world.Log.Capture();

        Sound.PlayCallAudio(2);
        // Slot 0 holds a clip, so its silence can only come from the guard the empty slot closed.
        Sound.PlayCallAudio(0);
        Assert.Equal(before, sfx.StartCount);
        Assert.True(Sound.IsCallGuarded);

        // Lets the guards run out, so that the next silence is due to the index alone.
        Run(world, 0.2f);
        Sound.PlayButtonSound(42);
        Assert.Equal(before, sfx.StartCount);
        // One error in total is allowed across the empty slot and index 42.
        Assert.Single(log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_level_plays_a_random_entry_of_the_pool_and_its_own_ambience(int level)
    {
        using var world = StartGame(out _);
        EnterLevel(world, level);

        var music = Sound.musicSource!;
        // The choice is random, so only membership of the pool can be checked.
        Assert.Contains(music.PlayingClip, Sound.sceneMusic);
        Assert.True(music.loop);
        // Levels count from 1 and the table from 0: level 3 plays entry 2.
        Assert.Same(Sound.sceneBackgroundMusic[level - 1], Sound.backgroundMusic!.PlayingClip);
        Assert.True(Sound.backgroundMusic.loop);
    }

    [Fact]
    public void The_menu_plays_its_own_music_stops_the_ambience_and_a_load_cuts_the_effects()
    {
        using var world = StartGame(out _);
        Assert.Same(Sound.scene0Music, Sound.musicSource!.PlayingClip);
        var hud = EnterLevel(world, 3);
        Sound.PlayAdvancedSound(4);
        // Shows the effect is really sounding; otherwise the last check would hold even if the
        // load cut nothing.
        Assert.True(Sound.advancedSfxSource!.IsPlaying);

        hud.ToMenu.SceneChange();
        world.Frame(Frame);

        Assert.Same(Sound.scene0Music, Sound.musicSource.PlayingClip);
        Assert.Null(Sound.backgroundMusic!.PlayingClip);
        Assert.False(Sound.advancedSfxSource.IsPlaying);
    }

    [Fact]
    public void Muted_music_stays_muted_through_scene_loads_and_a_new_run_starts_unmuted()
    {
        // The first world is disposed before the next starts, so the second half sees a new
        // manager and not the muted one.
        using (var world = StartGame(out _))
        {
            Sound.PlayMusic(false);
            Sound.PlaySfx(false);
            var hud = EnterLevel(world, 2);
            hud.ToMenu.SceneChange();
            world.Frame(Frame);
            EnterLevel(world, 4);

            Assert.False(Sound.musicOn);
            Assert.True(Sound.musicSource!.mute);
            Assert.True(Sound.backgroundMusic!.mute);
            Assert.True(Sound.sfxSource!.mute && Sound.advancedSfxSource!.mute);
            Assert.NotNull(Sound.musicSource.PlayingClip); // it plays, silently
        }
        using (var next = StartGame(out _))
        {
            Assert.True(Sound.musicOn && Sound.sfxOn);
            Assert.False(Sound.musicSource!.mute);
        }
    }

    [Fact]
    public void Sounds_played_or_not_leave_the_games_own_random_draws_alike()
    {
        // Starts a game from a fixed seed, plays ten sounds or none, then returns the next four
        // draws. Had a sound taken its pitch from the world's generator, the two sequences would
        // be out of step.
        float[] Draws(bool withSounds)
        {
            using var world = StartGame(out _, seed: 7);
            var pitches = new List<float>();
            if (withSounds)
                for (int i = 0; i < 5; i++)
                {
                    Sound.PlayMergeSound();
                    Sound.PlayAdvancedSound(Sound.mergeClip);
                    pitches.Add(Sound.sfxSource!.pitch);
                }
            // Without sounds the list is empty, and the second condition lets that run pass.
            Assert.True(pitches.Distinct().Count() > 1 || !withSounds); // the pitch still varies from sound to sound
            return Enumerable.Range(0, 4).Select(_ => world.Random.Value).ToArray();
        }
        Assert.Equal(Draws(withSounds: false), Draws(withSounds: true));
    }

    [Fact]
    public void Reloading_the_menu_keeps_the_first_sound_manager()
    {
        using var world = StartGame(out _);
        var first = Sound;
        var hud = EnterLevel(world, 1);
        hud.ToMenu.SceneChange();
        world.Frame(Frame);
        world.Frame(Frame);

        Assert.Same(first, SoundManager.Instance);
        // The menu scene is entered twice here, yet one manager must remain, and it must be the
        // first.
        Assert.Single(world.FindAll<SoundManager>());
        Assert.Same(first.scene0Music, first.musicSource!.PlayingClip);
    }

    [Fact]
    public void The_impact_profiles_are_ready_when_the_manager_is_made()
    {
        // The game is not started through StartGame here, because the profile has to be in the
        // list before the manager enters the world.
        var world = NewWorld();
        using var _ = world;
        var obj = SoundManagerObject(world);
        var sm = obj.GetComponent<SoundManager>()!;
        var clip = world.Assets.Get<AudioClip>("wood_hit");
        sm.impactSoundProfiles.Add(new ImpactSoundProfile { objectTag = "Wood", impactClips = new[] { clip } });
        world.Bring(obj);
        world.Frame(Frame);

        sm.PlayImpactSound("Wood");
        sm.PlayImpactSound("Glass");

        // No profile has the tag Glass, so of the two calls only Wood starts a clip.
        Assert.Equal(1, sm.sfxSource!.StartCount);
        Assert.Same(clip, sm.sfxSource.LastStartedClip);
    }
}
