using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The meadow's own clips: a fox munching a fruit and a bird diving. (The bark, the call, the falling wood and the music are shared clips.)</summary>
sealed class WildlifeSounds : ISoundGroup
{
    public SoundRecipes Recipes() => new()
    {
        // Three crunchy bites, each a short band of noise over a low thud.
        ["munch"] = n => new ClipSynth(0.5f, seed: 41)
            .Noise(0f, 0.06f, 0.9f, Envelope.Hit(0.07f), NoiseFilter.BandPass, 2400f, 1500f, 1.2f)
            .Tone(Wave.Sine, 180f, 110f, 0f, 0.06f, 0.5f, Envelope.Hit(0.08f))
            .Noise(0.16f, 0.05f, 0.8f, Envelope.Hit(0.06f), NoiseFilter.BandPass, 2800f, 1700f, 1.2f)
            .Tone(Wave.Sine, 170f, 105f, 0.16f, 0.05f, 0.45f, Envelope.Hit(0.07f))
            .Noise(0.31f, 0.07f, 0.7f, Envelope.Hit(0.08f), NoiseFilter.BandPass, 2200f, 1300f, 1.2f)
            .Tone(Wave.Sine, 160f, 100f, 0.31f, 0.06f, 0.4f, Envelope.Hit(0.08f))
            .ToClip(n, 0.75f),

        // A falling whistle over rushing air, louder towards the end.
        ["dive"] = n => new ClipSynth(1.1f, seed: 42)
            .Tone(Wave.Sine, 2400f, 700f, 0f, 1f, 0.45f, new Envelope(0.15f, 0.2f, 0.8f, 0.1f), 6f, 25f)
            .Noise(0f, 1f, 0.6f, new Envelope(0.4f, 0.3f, 0.9f, 0.1f), NoiseFilter.BandPass, 900f, 2200f, 0.7f)
            .ToClip(n, 0.7f),
    };
}
