using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Pieces that several sound groups build with.</summary>
static class SoundKit
{
    /// <summary>Full level from the first sample to the last: the envelope of a bed or a loop.</summary>
    public static readonly Envelope Steady = new(0f, 0f, 1f, 0f);

    /// <summary>Little rising blips scattered over a span: water, a stream, a splash's tail.</summary>
    public static void Bubbles(ClipSynth s, Random random, float from, float to, int count, float gain)
    {
        for (int i = 0; i < count; i++)
        {
            float at = from + (to - from) * (i + (float)random.NextDouble() * 0.8f) / count;
            float hz = 280f + (float)random.NextDouble() * 650f;
            s.Tone(Wave.Sine, hz, hz * (1.6f + (float)random.NextDouble() * 0.6f), at, 0.035f, gain * (0.6f + 0.4f * (float)random.NextDouble()), Envelope.Hit(0.05f));
        }
    }
}
