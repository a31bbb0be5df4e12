namespace FruitVolley.Engine;

public static partial class SoundCatalogue
{
    static readonly Dictionary<string, Func<string, AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        ["pop"] = n => new ClipSynth(0.12f).Tone(Wave.Sine, 380f, 950f, 0f, 0.06f, 1f, Envelope.Hit(0.1f)).ToClip(n),
    };
}
