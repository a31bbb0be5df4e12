/*
 * Renders three clips meant to repeat without an audible join. Each method draws past the loop
 * length, then folds the surplus with WrapTails or Seamless before ToClip.
 */
using FruitVolley.Engine;
using static FruitVolley.Game.GameSounds;
using static FruitVolley.Game.SoundKit;

namespace FruitVolley.Game;

/// <summary>Machine and weather loops played under a scene: an engine, the wind, running water.</summary>
sealed class LoopSounds : ISoundGroup
{
    public SoundRecipes Recipes() => new()
    {
        ["engine_loop"] = n => EngineLoop(n),
        ["wind_loop"] = n => WindLoop(n),
        ["water_loop"] = n => WaterLoop(n),
    };

    /// <summary>
    /// The lengths fit each other: 55 and 110 Hz complete 110 and 220 whole cycles in 2 s, and 50
    /// firings at 0.04 s fill it exactly. Change the loop length and the firing count must follow.
    /// </summary>
    static AudioClip EngineLoop(string name)
    {
        const float loop = 2f;
        var s = new ClipSynth(loop + 0.1f, seed: 30)
            .Tone(Wave.Saw, 55f, 55f, 0f, loop, 0.6f, Steady, brightness: 0.12f)
            .Tone(Wave.Square, 110f, 110f, 0f, loop, 0.25f, Steady, brightness: 0.08f);
        for (int i = 0; i < 50; i++) // 25 firings a second
            s.Noise(i * 0.04f, 0f, 0.5f, Envelope.Hit(0.035f), NoiseFilter.LowPass, 320f, 200f, 0.8f);
        return s.WrapTails(loop).ToClip(name, LoopPeak);
    }

    static AudioClip WindLoop(string name)
    {
        const float loop = 6f, fade = 0.6f;
        var s = new ClipSynth(loop + fade, LongRate, seed: 31)
            .Noise(0f, loop + fade, 0.35f, Steady, NoiseFilter.LowPass, 260f, 260f, 0.6f);
        // The first gust starts after the 0.6 s fade, leaving only steady noise there.
        float[] gusts = [0.7f, 2.2f, 3.5f, 4.9f];
        for (int i = 0; i < gusts.Length; i++)
        {
            // Each gust is pitched above the last: 380 to 750 Hz first, 560 to 1020 Hz for the
            // fourth.
            float from = 380f + i * 60f, to = 750f + i * 90f;
            s.Noise(gusts[i], 0.8f, 0.6f, new Envelope(0.6f, 0.2f, 0.8f, 0.9f), NoiseFilter.BandPass, from, to, 2.2f);
        }
        return s.Seamless(fade).ToClip(name, LoopPeak);
    }

    static AudioClip WaterLoop(string name)
    {
        const float loop = 4f, fade = 0.4f;
        var s = new ClipSynth(loop + fade, LongRate, seed: 32)
            .Noise(0f, loop + fade, 0.5f, Steady, NoiseFilter.LowPass, 700f, 700f, 0.7f)
            .Noise(0f, loop + fade, 0.12f, Steady, NoiseFilter.HighPass, 3500f, 3500f, 0.7f);
        // Fade and loop are passed as the time bounds, 0.4 and 4 s.
        Bubbles(s, new Random(32), fade, loop, 14, 0.3f);
        return s.Seamless(fade).ToClip(name, LoopPeak);
    }
}
