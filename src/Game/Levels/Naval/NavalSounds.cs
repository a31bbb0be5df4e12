using FruitVolley.Engine;
using static FruitVolley.Game.GameSounds;

namespace FruitVolley.Game;

/// <summary>The naval battle's own clips: a shell's falling whistle and a ship going down.</summary>
sealed class NavalSounds : ISoundGroup
{
    public SoundRecipes Recipes() => new()
    {
        // A falling pitch with a breath of air around it, about as long as a shell's flight.
        ["shell_whistle"] = n => new ClipSynth(1.1f, seed: 80)
            .Tone(Wave.Sine, 1900f, 700f, 0f, 1.05f, 0.55f, new Envelope(0.08f, 0.2f, 0.8f, 0.25f), 6f, 18f)
            .Noise(0f, 1.0f, 0.18f, new Envelope(0.1f, 0.3f, 0.6f, 0.3f), NoiseFilter.BandPass, 2600f, 1200f, 2.5f)
            .ToClip(n, 0.55f),

        // A groaning hull, rushing water and bubbles as the ship lists and goes under.
        ["ship_sinking"] = n =>
        {
            var s = new ClipSynth(1.9f, seed: 81)
                .Tone(Wave.Saw, 95f, 52f, 0f, 1.2f, 0.45f, new Envelope(0.15f, 0.6f, 0.5f, 0.5f), 3f, 40f, 0.25f)
                .Noise(0.1f, 1.6f, 0.8f, new Envelope(0.3f, 0.6f, 0.6f, 0.7f), NoiseFilter.LowPass, 1400f, 300f, 0.8f);
            SoundKit.Bubbles(s, new Random(81), 0.5f, 1.8f, 24, 0.35f);
            return s.ToClip(n, EffectPeak);
        },
    };
}
