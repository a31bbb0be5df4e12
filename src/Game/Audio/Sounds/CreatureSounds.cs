/*
 * Builds three short animal calls from pitch sweeps, each recipe chaining its layers on one
 * ClipSynth and ending in ToClip, which takes the name and peak level. The table holds lambdas, so
 * a call is synthesised only when its recipe is invoked.
 */
using FruitVolley.Engine;
using static FruitVolley.Game.GameSounds;

namespace FruitVolley.Game;

/// <summary>Animals: the bird, the fox and the duck.</summary>
sealed class CreatureSounds : ISoundGroup
{
    /// <summary>
    /// Start times shape the calls: the fox barks at 0 and again at 0.16 s, the second slightly
    /// higher, each with a noise burst at the same instant. In the quack, the square wave stays an
    /// octave above the saw, 720 to 500 Hz over 360 to 250, because both sweep for 0.16 s.
    /// </summary>
    public SoundRecipes Recipes() => new()
    {
        ["bird"] = n => new ClipSynth(0.4f, seed: 27)
            .Tone(Wave.Sine, 2600f, 4300f, 0f, 0.05f, 0.8f, new Envelope(0.005f, 0.04f, 0.3f, 0.02f))
            .Tone(Wave.Sine, 3100f, 3900f, 0.1f, 0.04f, 0.7f, new Envelope(0.005f, 0.03f, 0.3f, 0.02f))
            .Tone(Wave.Sine, 4200f, 2900f, 0.17f, 0.09f, 0.8f, new Envelope(0.005f, 0.05f, 0.4f, 0.04f), 28f, 60f)
            .ToClip(n, 0.7f),

        ["fox"] = n => new ClipSynth(0.4f, seed: 28)
            .Tone(Wave.Saw, 760f, 430f, 0f, 0.07f, 0.8f, new Envelope(0.006f, 0.04f, 0.5f, 0.04f), brightness: 0.35f)
            .Noise(0f, 0.05f, 0.2f, Envelope.Hit(0.08f), NoiseFilter.BandPass, 1400f, 900f, 1f)
            .Tone(Wave.Saw, 820f, 460f, 0.16f, 0.08f, 0.8f, new Envelope(0.006f, 0.05f, 0.5f, 0.05f), brightness: 0.35f)
            .Noise(0.16f, 0.05f, 0.2f, Envelope.Hit(0.08f), NoiseFilter.BandPass, 1500f, 900f, 1f)
            .ToClip(n, EffectPeak),

        ["quack"] = n => new ClipSynth(0.3f, seed: 29)
            .Tone(Wave.Saw, 360f, 250f, 0f, 0.16f, 0.9f, new Envelope(0.01f, 0.06f, 0.6f, 0.06f), 32f, 45f, 0.3f)
            .Tone(Wave.Square, 720f, 500f, 0f, 0.16f, 0.25f, new Envelope(0.01f, 0.06f, 0.5f, 0.06f), brightness: 0.5f)
            .Noise(0f, 0.14f, 0.12f, new Envelope(0.01f, 0.05f, 0.5f, 0.05f), NoiseFilter.BandPass, 1200f, 900f, 1.5f)
            .ToClip(n, 0.75f),
    };
}
