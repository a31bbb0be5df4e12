/*
 * Synthesises short one-shot effects by layering filtered noise, falling sine tones and struck
 * partials on a ClipSynth. Recipes maps each key to a lambda that renders on demand, and ToClip
 * closes each chain with the name and peak level. Only the splash needs a method of its own,
 * because its bubbles are placed in a loop with random numbers.
 */
using FruitVolley.Engine;
using static FruitVolley.Game.GameSounds;

namespace FruitVolley.Game;

/// <summary>Motion and impacts: whooshes, thumps, hits on wood and metal, splashes, the cannon and explosions.</summary>
sealed class ImpactSounds : ISoundGroup
{
    /// <summary>
    /// The lists given to Strike are ratios to its base pitch: wood at 520 Hz also sounds near 1435
    /// and 2808 Hz. Whole-number ratios would make the hits sound like a musical note instead of a
    /// knock or clang.
    /// </summary>
    public SoundRecipes Recipes() => new()
    {
        ["whoosh"] = n => new ClipSynth(0.5f, seed: 16)
            .Noise(0f, 0.28f, 1f, new Envelope(0.16f, 0.1f, 0.5f, 0.2f), NoiseFilter.BandPass, 350f, 2600f, 1.2f)
            .Noise(0.04f, 0.2f, 0.4f, new Envelope(0.12f, 0.08f, 0.4f, 0.15f), NoiseFilter.BandPass, 900f, 4200f, 2f)
            .ToClip(n, 0.7f),

        ["thump"] = n => new ClipSynth(0.32f, seed: 17)
            .Tone(Wave.Sine, 140f, 45f, 0f, 0.12f, 1f, Envelope.Hit(0.22f))
            .Noise(0f, 0f, 0.5f, Envelope.Hit(0.05f), NoiseFilter.LowPass, 500f, 200f)
            .ToClip(n, EffectPeak),

        ["impact_soft"] = n => new ClipSynth(0.22f, seed: 18)
            .Noise(0f, 0.05f, 0.8f, Envelope.Hit(0.09f), NoiseFilter.LowPass, 1100f, 300f, 0.6f)
            .Tone(Wave.Sine, 210f, 120f, 0f, 0.06f, 0.7f, Envelope.Hit(0.12f))
            .ToClip(n, 0.65f),

        ["impact_hard"] = n => new ClipSynth(0.45f, seed: 19)
            .Noise(0f, 0.1f, 1f, Envelope.Hit(0.18f), NoiseFilter.LowPass, 3000f, 350f, 0.6f)
            .Tone(Wave.Sine, 120f, 48f, 0f, 0.15f, 1f, Envelope.Hit(0.3f))
            .Noise(0f, 0f, 0.4f, Envelope.Hit(0.012f), NoiseFilter.HighPass, 2500f, 2500f)
            .ToClip(n, EffectPeak),

        ["wood_hit"] = n => new ClipSynth(0.22f, seed: 20)
            .Strike(520f, [1f, 2.76f, 5.4f], 0f, 0.1f, 1f)
            .Noise(0f, 0f, 0.3f, Envelope.Hit(0.015f), NoiseFilter.BandPass, 1600f, 1600f, 0.8f)
            .ToClip(n, EffectPeak),

        ["metal_hit"] = n => new ClipSynth(1f, seed: 21)
            .Strike(740f, [1f, 1.47f, 2.09f, 2.56f, 3.9f], 0f, 0.75f, 1f)
            .Noise(0f, 0f, 0.3f, Envelope.Hit(0.01f), NoiseFilter.HighPass, 5000f, 5000f)
            .ToClip(n, 0.7f),

        ["splash"] = n => Splash(n),
        ["cannon"] = n => new ClipSynth(1f, seed: 23)
            .Noise(0f, 0f, 0.5f, Envelope.Hit(0.03f), NoiseFilter.HighPass, 2000f, 2000f)
            .Noise(0f, 0.2f, 1f, Envelope.Hit(0.65f), NoiseFilter.LowPass, 3000f, 180f, 0.6f)
            .Tone(Wave.Sine, 95f, 30f, 0f, 0.35f, 1f, Envelope.Hit(0.75f))
            .ToClip(n, 0.85f),

        ["explosion"] = n => new ClipSynth(1.5f, seed: 24)
            .Noise(0f, 0f, 0.45f, Envelope.Hit(0.04f), NoiseFilter.HighPass, 1500f, 1500f)
            .Noise(0f, 0.5f, 1f, new Envelope(0.004f, 1.2f, 0f, 0.1f), NoiseFilter.LowPass, 2400f, 140f, 0.6f)
            .Noise(0.09f, 0.4f, 0.7f, new Envelope(0.01f, 0.9f, 0f, 0.1f), NoiseFilter.LowPass, 1200f, 100f, 0.7f)
            .Tone(Wave.Sine, 75f, 28f, 0f, 0.5f, 1f, Envelope.Hit(1.1f))
            .ToClip(n, 0.85f),
    };

    /// <summary>
    /// Two noise layers make the burst of water, then seven rising blips follow as bubbles.
    /// </summary>
    static AudioClip Splash(string name)
    {
        var s = new ClipSynth(0.7f, seed: 22)
            .Noise(0f, 0.12f, 1f, new Envelope(0.004f, 0.15f, 0.3f, 0.25f), NoiseFilter.BandPass, 2600f, 700f, 0.7f)
            .Noise(0.02f, 0.2f, 0.35f, new Envelope(0.02f, 0.1f, 0.4f, 0.25f), NoiseFilter.HighPass, 5000f, 3500f);
        // Fixed seed, so each render gives the same bubbles. The loop draws the time before the
        // pitch; swapping those draws changes the sound.
        var random = new Random(22);
        for (int i = 0; i < 7; i++)
        {
            // The jitter stays under 0.03 s against a 0.06 s spacing, so bubbles never change
            // order: the first falls in 0.06 to 0.09 s, the last in 0.42 to 0.45 s.
            float at = 0.06f + i * 0.06f + (float)random.NextDouble() * 0.03f;
            float hz = 500f + (float)random.NextDouble() * 700f;
            // Each bubble nearly doubles its pitch, and the gain falls from 0.35 to 0.0875 at i =
            // 6. The float divisor matters: integer division would leave all seven equally loud.
            s.Tone(Wave.Sine, hz, hz * 1.9f, at, 0.03f, 0.35f * (1f - i / 8f), Envelope.Hit(0.05f));
        }
        return s.ToClip(name, EffectPeak);
    }
}
