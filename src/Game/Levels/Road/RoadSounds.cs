using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The road level's own clips: the thud of the truck jolting and the crack of a box bursting.</summary>
sealed class RoadSounds : ISoundGroup
{
    public SoundRecipes Recipes() => new()
    {
        // A heavy, springy body dropping onto its axle: a low sine drop, a rattle of the boards, a short creak.
        ["jolt_thud"] = n => new ClipSynth(0.6f, seed: 61)
            .Tone(Wave.Sine, 95f, 38f, 0f, 0.22f, 1f, Envelope.Hit(0.32f))
            .Noise(0f, 0.03f, 0.55f, Envelope.Hit(0.08f), NoiseFilter.LowPass, 700f, 180f, 0.7f)
            .Noise(0.05f, 0.12f, 0.25f, new Envelope(0.005f, 0.1f, 0.3f, 0.08f), NoiseFilter.BandPass, 1400f, 900f, 3f)
            .Tone(Wave.Saw, 240f, 190f, 0.12f, 0.16f, 0.08f, new Envelope(0.03f, 0.08f, 0.5f, 0.05f), brightness: 0.15f)
            .ToClip(n, GameSounds.EffectPeak),

        // Boards splitting: a sharp crack, a hollow knock of the box and splinters flying off.
        ["box_burst"] = n => new ClipSynth(0.55f, seed: 62)
            .Noise(0f, 0f, 1f, Envelope.Hit(0.02f), NoiseFilter.HighPass, 2200f, 2200f)
            .Strike(310f, [1f, 2.3f, 4.1f], 0.005f, 0.14f, 0.8f)
            .Tone(Wave.Sine, 160f, 70f, 0f, 0.12f, 0.7f, Envelope.Hit(0.18f))
            .Noise(0.04f, 0.2f, 0.35f, new Envelope(0.01f, 0.12f, 0.3f, 0.12f), NoiseFilter.BandPass, 3200f, 1800f, 1.5f)
            .ToClip(n, GameSounds.EffectPeak),
    };
}
