/*
 * Plays a dense second of game sound through the mix that GameSounds.SetUpMix builds and checks
 * how loud the result is. The test first starts looping music and creates all its sources, then
 * records while 60 frames trigger cannons, explosions and landings at fixed frame numbers. The
 * recording is judged twice: from the world's own peak, loudness and limiter figures, and from the
 * raw samples of the saved file.
 */
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The loudest second the game can make, rendered through the game's own mix.</summary>
public sealed class LoudMomentTests : IDisposable
{
    readonly TempFolder _folder = new("fv-loud");
    /// <summary>
    /// Each read calls Create again, so saving and reading back meet at one file only while Create
    /// keeps giving the same path.
    /// </summary>
    string _wav => Path.Combine(_folder.Create(), "loud.wav");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_volley_explosions_and_a_heap_of_landings_in_one_second_stay_under_minus_one_dbfs()
    {
        using var world = TestWorlds.New();
        GameSounds.SetUpMix(world.Audio);
        var clip = (string name) => world.Assets.Get<AudioClip>(name)!;
        AudioSource Source(string name, AudioGroup group = AudioGroup.Effects)
        {
            var s = world.CreateObject(name).AddComponent<AudioSource>();
            s.group = group;
            return s;
        }
        var music = Source("Music", AudioGroup.Music);
        music.clip = clip("music_harbour");
        music.loop = true;
        music.Play();
        var cannons = Enumerable.Range(0, 8).Select(i => Source("Cannon" + i)).ToArray();
        var fruits = Enumerable.Range(0, 30).Select(i => Source("Fruit" + i)).ToArray();
        var sfx = Source("Sfx");
        world.Audio.StartRecording();

        for (int f = 0; f < 60; f++)
        {
            if (f == 2) foreach (var c in cannons) { c.PlayOneShot(clip("cannon")); c.PlayOneShot(clip("shell_whistle")); }
            if (f is 10 or 18 or 25 or 33) sfx.PlayOneShot(clip("explosion"), 1.1f);
            // Frames 12 to 41 map to fruits 0 to 29, so each lands once here: ten thumps and
            // twenty hard impacts.
            if (f is >= 12 and < 42) fruits[f - 12].PlayOneShot(clip(f % 3 == 0 ? "thump" : "impact_hard"), 1.1f);
            if (f == 20) foreach (var s in fruits) s.PlayOneShot(clip("impact_soft"));
            world.Frame(TestWorlds.Frame);
        }
        world.Audio.SaveRecording(_wav);
        var (peakDb, rmsDb) = world.Audio.RecordedLevels;

        var samples = File.ReadAllBytes(_wav).AsSpan(44);
        int fullScale = 0;
        // Widening to int comes before Abs, because Abs of the short -32768 would throw.
        for (int i = 0; i + 1 < samples.Length; i += 2)
            if (Math.Abs((int)BitConverter.ToInt16(samples[i..])) >= 32767) fullScale++;
        Assert.Equal(0, fullScale);
        Assert.True(peakDb <= -1.0, $"peak {peakDb:0.00} dBFS");
        Assert.True(rmsDb > -24, $"rms {rmsDb:0.0} dBFS: this should be a loud second");
        Assert.Equal(0, world.Audio.Limiter.Overshoots);
    }
}
