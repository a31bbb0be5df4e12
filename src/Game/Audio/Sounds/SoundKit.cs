using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Pieces that several sound groups build with.</summary>
static class SoundKit
{
    /// <summary>Little rising blips scattered over a span: water, a stream, a splash's tail.</summary>
    public static void Bubbles(ClipSynth s, Random random, float from, float to, int count, float gain)
    {
        for (int i = 0; i < count; i++)
        {
            float at = from + (to - from) * (i + (float)random.NextDouble() * 0.8f) / count;
            float hz = 280f + (float)random.NextDouble() * 650f;
            s.Tone(Wave.Sine, hz, hz * (1.6f + (float)random.NextDouble() * 0.6f), at, 0.035f, gain * (0.6f + 0.4f * (float)random.NextDouble()), Envelope.Hit(0.05f));
        }
    }}
