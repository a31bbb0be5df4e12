/*
 * Maps the name of each effect to a function that synthesizes its clip; the longer recipes live in
 * helper methods. The catalogue merges this dictionary with its others and runs a recipe when Get
 * or MakeAll asks for the clip. A recipe makes a ClipSynth with a fixed length and seed, adds
 * layers into its buffer, closes the seam if the clip loops, and ends with ToClip. MakeAll runs
 * recipes in parallel, so each keeps its synth and Random to itself. Noise layers of one synth
 * share a generator, so reordering or lengthening one changes the samples of those after it.
 */
namespace FruitVolley.Engine;

/// <summary>The recipes of the short effects: toy-like, bright, each well under two seconds.</summary>
public static partial class SoundCatalogue
{
    /// <summary>
    /// Passed to ToClip, which rescales the finished mix to this peak. Gains inside a recipe
    /// therefore set only the balance between its layers: doubling them all leaves the clip as loud
    /// as before.
    /// </summary>
    const float EffectPeak = 0.8f;
    /// <summary>
    /// Puts the loops at a little over half the peak of a normal effect (0.45 against 0.8).
    /// </summary>
    const float LoopPeak = 0.45f;

    /// <summary>
    /// A name repeated in this initializer silently replaces the earlier recipe, while one that
    /// also appears in another group makes Merge throw. With Envelope.Hit the note length sets the
    /// glide, not how long the sound lasts: "pop" reaches 980 Hz after 0.05 s but rings for 0.002 +
    /// 0.1 + 0.01 = 0.112 s. Whatever rings past the synth's length is cut off.
    /// </summary>
    static Dictionary<string, Func<string, AudioClip>> Effects() => new(StringComparer.Ordinal)
    {
        // ---------------------------------------------------------------- interface
        ["pop"] = n => new ClipSynth(0.16f, seed: 11)
            .Tone(Wave.Sine, 380f, 980f, 0f, 0.05f, 1f, Envelope.Hit(0.1f))
            .Tone(Wave.Triangle, 760f, 1900f, 0f, 0.04f, 0.25f, Envelope.Hit(0.05f))
            .Noise(0f, 0f, 0.15f, Envelope.Hit(0.006f), NoiseFilter.HighPass, 3000f, 3000f)
            .ToClip(n, EffectPeak),

        ["merge"] = n => new ClipSynth(0.6f, seed: 12)
            .Tone(Wave.Sine, 420f, 1250f, 0f, 0.08f, 0.7f, Envelope.Hit(0.12f))
            .Tone(Wave.Triangle, Note.Hz("C6"), 0.03f, 0.07f, 0.5f, Envelope.Hit(0.12f))
            .Tone(Wave.Triangle, Note.Hz("G6"), 0.11f, 0.08f, 0.55f, Envelope.Hit(0.3f))
            .Tone(Wave.Sine, Note.Hz("G7"), 0.11f, 0.05f, 0.15f, Envelope.Hit(0.2f))
            .Tone(Wave.Sine, Note.Hz("E7"), 0.17f, 0.05f, 0.1f, Envelope.Hit(0.25f))
            .ToClip(n, EffectPeak),

        ["click"] = n => new ClipSynth(0.06f, seed: 13)
            .Tone(Wave.Square, 1800f, 1500f, 0f, 0.01f, 0.6f, Envelope.Hit(0.025f), brightness: 0.5f)
            .Noise(0f, 0f, 0.35f, Envelope.Hit(0.008f), NoiseFilter.HighPass, 4000f, 4000f)
            .ToClip(n, 0.7f),

        ["coin"] = n => new ClipSynth(0.55f, seed: 14)
            .Tone(Wave.Square, Note.Hz("B5"), 0f, 0.07f, 0.45f, new Envelope(0.002f, 0.02f, 0.8f, 0.01f), brightness: 0.45f)
            .Tone(Wave.Square, Note.Hz("E6"), 0.075f, 0.05f, 0.45f, new Envelope(0.002f, 0.35f, 0f, 0.05f), brightness: 0.45f)
            .Tone(Wave.Sine, Note.Hz("E7"), 0.075f, 0.05f, 0.12f, Envelope.Hit(0.2f))
            .ToClip(n, EffectPeak),

        ["coin_loss"] = n => new ClipSynth(0.6f, seed: 15)
            .Tone(Wave.Triangle, Note.Hz("G5"), 0f, 0.08f, 0.5f, Envelope.Pluck)
            .Tone(Wave.Triangle, Note.Hz("E5"), 0.1f, 0.08f, 0.5f, Envelope.Pluck)
            .Tone(Wave.Square, Note.Hz("C5"), Note.Hz("A4"), 0.2f, 0.22f, 0.35f, new Envelope(0.005f, 0.1f, 0.6f, 0.12f), 7f, 25f, 0.3f)
            .ToClip(n, EffectPeak),

        // ---------------------------------------------------------------- motion and impacts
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

        // ---------------------------------------------------------------- outcomes
        ["fanfare"] = n => Fanfare(n),
        ["fail"] = n => Fail(n),

        // ---------------------------------------------------------------- animals and machines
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

        ["engine_loop"] = n => EngineLoop(n),
        ["wind_loop"] = n => WindLoop(n),
        ["water_loop"] = n => WaterLoop(n),
    };

    static AudioClip Splash(string name)
    {
        var s = new ClipSynth(0.7f, seed: 22)
            .Noise(0f, 0.12f, 1f, new Envelope(0.004f, 0.15f, 0.3f, 0.25f), NoiseFilter.BandPass, 2600f, 700f, 0.7f)
            .Noise(0.02f, 0.2f, 0.35f, new Envelope(0.02f, 0.1f, 0.4f, 0.25f), NoiseFilter.HighPass, 5000f, 3500f);
        // Seeded, so the droplets fall the same way on every run. It is separate from the synth's
        // noise generator, so its draws leave the noise layers unchanged.
        var random = new Random(22);
        for (int i = 0; i < 7; i++)
        {
            // Starts are 0.06 s apart with under 0.03 s of jitter, so droplets stay in order. The
            // last begins before 0.45 s and rings 0.062 s, well inside the 0.7 s buffer. Time is
            // drawn before pitch; swapping the two draws changes the sound.
            float at = 0.06f + i * 0.06f + (float)random.NextDouble() * 0.03f;
            float hz = 500f + (float)random.NextDouble() * 700f;
            // Each droplet nearly doubles its pitch in 0.03 s, and later ones are quieter: the
            // gain falls from 0.35 at i = 0 to 0.0875 at i = 6.
            s.Tone(Wave.Sine, hz, hz * 1.9f, at, 0.03f, 0.35f * (1f - i / 8f), Envelope.Hit(0.05f));
        }
        return s.ToClip(name, EffectPeak);
    }

    static AudioClip Fanfare(string name)
    {
        // The 6 cents of detune make PlayNote lay down two voices at half gain, one slightly sharp
        // and one slightly flat.
        var brass = new Instrument(Wave.Saw, new Envelope(0.02f, 0.1f, 0.75f, 0.12f), 0.5f, 6f, 5.5f, 10f, 0.35f);
        var bell = new Instrument(Wave.Triangle, Envelope.Pluck, 0.35f);
        var s = new ClipSynth(1.7f, seed: 25);
        string[] run = ["C5", "E5", "G5"];
        // Three notes 0.12 s apart fill 0 to 0.36 s, which is where the chord, the first high bell
        // and the drum come in. Changing the spacing or the number of notes means moving those
        // too.
        for (int i = 0; i < run.Length; i++)
        {
            s.PlayNote(brass, Note.Hz(run[i]), i * 0.12f, 0.09f);
            s.PlayNote(bell, Note.Hz(run[i]) * 2f, i * 0.12f, 0.09f);
        }
        // The four chord notes add up in the buffer, so each plays below the brass's usual 0.5.
        // The with expression makes a copy and leaves brass itself alone. Held to 1.16 s, the
        // chord has faded by 1.28 s.
        foreach (var chordNote in new[] { "C5", "E5", "G5", "C6" })
            s.PlayNote(brass with { gain = 0.3f }, Note.Hz(chordNote), 0.36f, 0.8f);
        // The pattern has a single token, so the kick lands exactly at 0.36 s whatever the tempo.
        s.PlayNote(bell, Note.Hz("C7"), 0.36f, 0.4f)
         .PlayNote(bell, Note.Hz("G6"), 0.5f, 0.3f)
         .PlayNote(bell, Note.Hz("E7"), 0.62f, 0.4f)
         .Drums(500f, "k", 0.6f, at: 0.36f);
        return s.ToClip(name, EffectPeak);
    }

    static AudioClip Fail(string name)
    {
        var horn = new Instrument(Wave.Saw, new Envelope(0.02f, 0.08f, 0.8f, 0.1f), 0.6f, 5f, 0f, 0f, 0.3f);
        // Four notes falling by semitones. Each is held 0.22 s and released over 0.1 s, so it
        // overlaps the next, 0.27 s later, by 0.05 s. Only the last has vibrato, and it ends at
        // 1.51 s, inside the buffer.
        var s = new ClipSynth(1.6f, seed: 26)
            .PlayNote(horn, Note.Hz("G4"), 0f, 0.22f)
            .PlayNote(horn, Note.Hz("F#4"), 0.27f, 0.22f)
            .PlayNote(horn, Note.Hz("F4"), 0.54f, 0.22f)
            .PlayNote(horn with { vibratoHz = 6f, vibratoCents = 35f }, Note.Hz("E4"), 0.81f, 0.6f);
        return s.ToClip(name, 0.75f);
    }

    static AudioClip EngineLoop(string name)
    {
        // Must hold whole cycles of both tones or the seam clicks: 2 s is 110 cycles at 55 Hz and
        // 220 at 110 Hz.
        const float loop = 2f;
        // Full level from the first sample to the last, with no fade that would be heard at each
        // repeat.
        var flat = new Envelope(0f, 0f, 1f, 0f);
        // The extra 0.1 s gives the last burst room to ring past the loop point.
        var s = new ClipSynth(loop + 0.1f, seed: 30)
            .Tone(Wave.Saw, 55f, 55f, 0f, loop, 0.6f, flat, brightness: 0.12f)
            .Tone(Wave.Square, 110f, 110f, 0f, loop, 0.25f, flat, brightness: 0.08f);
        // 50 bursts of 0.04 s fill the 2 s loop exactly, so the rhythm carries on across the seam.
        // Each rings 0.047 s; the last starts at 1.96 s and ends at 2.007 s, and ToClip folds the
        // excess onto the start.
        for (int i = 0; i < 50; i++) // 25 firings a second
            s.Noise(i * 0.04f, 0f, 0.5f, Envelope.Hit(0.035f), NoiseFilter.LowPass, 320f, 200f, 0.8f);
        return s.WrapTails(loop).ToClip(name, LoopPeak);
    }

    static AudioClip WindLoop(string name)
    {
        const float loop = 6f, fade = 0.6f;
        // The steady bed covers the fade as well, because Seamless blends the last 0.6 s into the
        // start and cuts it off, leaving 6 s.
        var s = new ClipSynth(loop + fade, 22050, seed: 31)
            .Noise(0f, loop + fade, 0.35f, new Envelope(0f, 0f, 1f, 0f), NoiseFilter.LowPass, 260f, 260f, 0.6f);
        // The first gust waits until the 0.6 s fade is over. Each lasts 0.8 + 0.9 = 1.7 s, so the
        // last ends at 6.6 s, just where the buffer does; a later one would be cut short.
        float[] gusts = [0.7f, 2.2f, 3.5f, 4.9f];
        for (int i = 0; i < gusts.Length; i++)
        {
            float from = 380f + i * 60f, to = 750f + i * 90f;
            s.Noise(gusts[i], 0.8f, 0.6f, new Envelope(0.6f, 0.2f, 0.8f, 0.9f), NoiseFilter.BandPass, from, to, 2.2f);
        }
        return s.Seamless(fade).ToClip(name, LoopPeak);
    }

    static AudioClip WaterLoop(string name)
    {
        const float loop = 4f, fade = 0.4f;
        var s = new ClipSynth(loop + fade, 22050, seed: 32)
            .Noise(0f, loop + fade, 0.5f, new Envelope(0f, 0f, 1f, 0f), NoiseFilter.LowPass, 700f, 700f, 0.7f)
            .Noise(0f, loop + fade, 0.12f, new Envelope(0f, 0f, 1f, 0f), NoiseFilter.HighPass, 3500f, 3500f, 0.7f);
        // Starting at fade keeps new bubbles out of the cross-faded opening.
        Bubbles(s, new Random(32), fade, loop, 14, 0.3f);
        return s.Seamless(fade).ToClip(name, LoopPeak);
    }

    /// <summary>Little rising blips scattered over a span: water, a stream, a splash's tail.</summary>
    static void Bubbles(ClipSynth s, Random random, float from, float to, int count, float gain)
    {
        for (int i = 0; i < count; i++)
        {
            // Splits the span into equal slots and starts a blip somewhere in the first 80% of
            // each, so they look random but never bunch up. For the water loop a slot is 3.6 / 14
            // = 0.257 s, and the first blip starts between 0.4 and 0.606 s.
            float at = from + (to - from) * (i + (float)random.NextDouble() * 0.8f) / count;
            float hz = 280f + (float)random.NextDouble() * 650f;
            // The end pitch is drawn before the gain, as arguments are evaluated left to right.
            // The pitch rises 1.6 to 2.2 times, and the level lies between 60% and 100% of gain.
            s.Tone(Wave.Sine, hz, hz * (1.6f + (float)random.NextDouble() * 0.6f), at, 0.035f, gain * (0.6f + 0.4f * (float)random.NextDouble()), Envelope.Hit(0.05f));
        }
    }
}
