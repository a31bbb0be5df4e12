/*
 * Builds five looping background clips in code, one per key of the table that Recipes returns.
 * Each recipe lays a continuous noise bed over 8.8 seconds, draws short events into the same
 * ClipSynth, then calls Seamless with the 0.8 second overlap and ToClip last. The private helpers
 * add into the synth they are handed, so their calls can stand alone as statements. Seeds are
 * fixed numbers, which keeps pitches and timings repeatable between renders.
 */
using FruitVolley.Engine;
using static FruitVolley.Game.GameSounds;
using static FruitVolley.Game.SoundKit;

namespace FruitVolley.Game;

/// <summary>The scene ambiences: 8-second loops of a soft bed (air, water, traffic) with a few events over it
/// (birds, gulls, passing cars, crickets, bubbles). Played under the music, so they stay quiet and low.</summary>
sealed class AmbienceSounds : ISoundGroup
{
    /// <summary>
    /// A new table is made per call, and nothing is rendered until one of its lambdas is invoked
    /// with the clip name. Events start after the first 0.8 seconds and before 8, so the overlap
    /// holds only the bed.
    /// </summary>
    public SoundRecipes Recipes() => new()
    {
        ["amb_orchard"] = n =>
        {
            var s = Bed(51, 420f, 0.3f);
            // Separate from the seed given to Bed; one draw per chirp gives a starting pitch from
            // 2400 up to 4000 Hz.
            var random = new Random(51);
            foreach (var at in new[] { 1.0f, 1.35f, 3.2f, 4.6f, 4.85f, 6.4f })
                Chirp(s, at, 2400f + (float)random.NextDouble() * 1600f, 0.25f);
            s.Noise(2.2f, 0.6f, 0.12f, new Envelope(0.4f, 0.1f, 0.7f, 0.6f), NoiseFilter.HighPass, 3000f, 4500f); // leaves
            s.Noise(5.3f, 0.5f, 0.1f, new Envelope(0.3f, 0.1f, 0.7f, 0.5f), NoiseFilter.HighPass, 3200f, 4200f);
            return s.Seamless(AmbienceFade).ToClip(n, AmbiencePeak);
        },

        ["amb_harbour"] = n =>
        {
            var s = Bed(52, 300f, 0.35f);
            foreach (var at in new[] { 0.9f, 3.5f, 6.0f }) // waves roll in and wash back
                s.Noise(at, 1.0f, 0.6f, new Envelope(0.7f, 0.3f, 0.6f, 1.0f), NoiseFilter.LowPass, 350f, 1400f, 0.8f);
            Gull(s, 2.1f);
            // Starts 0.45 s after the previous cry, which is 0.3 s long, so the two are heard as a
            // pair.
            Gull(s, 2.55f);
            Gull(s, 5.2f);
            s.Strike(620f, [1f, 2.4f, 3.9f], 4.4f, 1.2f, 0.12f); // a buoy bell, far off
            return s.Seamless(AmbienceFade).ToClip(n, AmbiencePeak);
        },

        ["amb_highway"] = n =>
        {
            var s = Bed(53, 180f, 0.45f);
            // The outer envelope times scale with the length: a 1.4 s pass gets 0.84 and 0.7 s, so
            // long and short passes keep one shape.
            foreach (var (at, len) in new[] { (1.0f, 1.4f), (3.8f, 1.1f), (5.7f, 1.6f) }) // cars passing
                s.Noise(at, len, 0.5f, new Envelope(len * 0.6f, 0.1f, 0.8f, len * 0.5f), NoiseFilter.BandPass, 260f, 900f, 1.1f);
            s.Tone(Wave.Square, 392f, 392f, 4.9f, 0.18f, 0.08f, Envelope.Organ, brightness: 0.2f) // a toy horn, distant
             .Tone(Wave.Square, 494f, 494f, 4.9f, 0.18f, 0.06f, Envelope.Organ, brightness: 0.2f);
            return s.Seamless(AmbienceFade).ToClip(n, AmbiencePeak);
        },

        ["amb_meadow"] = n =>
        {
            var s = Bed(54, 500f, 0.2f);
            // Ten trains, from 1.0 to 7.75 s; the last pulse starts at 7.855 s, still inside the 8
            // second loop.
            for (float at = 1.0f; at < AmbienceLoop; at += 0.75f) // crickets: trains of short high pulses
                for (int p = 0; p < 4; p++)
                    s.Tone(Wave.Sine, 4600f, 4500f, at + p * 0.035f, 0.012f, 0.06f, Envelope.Hit(0.02f));
            s.Tone(Wave.Saw, 210f, 235f, 3.0f, 1.2f, 0.05f, new Envelope(0.4f, 0.1f, 0.8f, 0.5f), 9f, 40f, 0.2f); // a bee drifting by
            Chirp(s, 2.0f, 3300f, 0.2f);
            Chirp(s, 6.1f, 2900f, 0.2f);
            return s.Seamless(AmbienceFade).ToClip(n, AmbiencePeak);
        },

        ["amb_riverside"] = n =>
        {
            // Bed offers only a low-pass wash, so the water is built here from two other filters,
            // over the same 8.8 seconds Seamless needs.
            var s = new ClipSynth(AmbienceLoop + AmbienceFade, LongRate, 55)
                .Noise(0f, AmbienceLoop + AmbienceFade, 0.45f, Steady, NoiseFilter.BandPass, 800f, 800f, 0.5f)
                .Noise(0f, AmbienceLoop + AmbienceFade, 0.12f, Steady, NoiseFilter.HighPass, 4000f, 4000f);
            Bubbles(s, new Random(55), AmbienceFade, AmbienceLoop, 30, 0.2f);
            s.Tone(Wave.Saw, 130f, 110f, 3.6f, 0.12f, 0.15f, new Envelope(0.01f, 0.05f, 0.7f, 0.05f), 25f, 80f, 0.15f) // a frog
             .Tone(Wave.Saw, 130f, 105f, 3.85f, 0.15f, 0.15f, new Envelope(0.01f, 0.05f, 0.7f, 0.05f), 25f, 80f, 0.15f);
            return s.Seamless(AmbienceFade).ToClip(n, AmbiencePeak);
        },
    };

    const float AmbienceLoop = 8f, AmbienceFade = 0.8f;

    /// <summary>A quiet low wash of air: the floor every ambience is built on.</summary>
    static ClipSynth Bed(int seed, float cutoff, float gain) =>
        new ClipSynth(AmbienceLoop + AmbienceFade, LongRate, seed)
            .Noise(0f, AmbienceLoop + AmbienceFade, gain, Steady, NoiseFilter.LowPass, cutoff, cutoff, 0.6f);

    /// <summary>
    /// Two quick sweeps, up and then down: 3300 Hz climbs to 4950, then 0.08 s after the start 4290
    /// falls to 3465.
    /// </summary>
    static void Chirp(ClipSynth s, float at, float hz, float gain)
    {
        s.Tone(Wave.Sine, hz, hz * 1.5f, at, 0.04f, gain, new Envelope(0.004f, 0.03f, 0.3f, 0.02f))
         .Tone(Wave.Sine, hz * 1.3f, hz * 1.05f, at + 0.08f, 0.05f, gain, new Envelope(0.004f, 0.04f, 0.3f, 0.02f));
    }

    static void Gull(ClipSynth s, float at) =>
        s.Tone(Wave.Saw, 1350f, 980f, at, 0.3f, 0.15f, new Envelope(0.03f, 0.1f, 0.6f, 0.1f), 11f, 30f, 0.25f);
}
