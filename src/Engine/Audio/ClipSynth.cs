namespace FruitVolley.Engine;

public enum Wave { Sine, Square, Triangle, Saw }

public enum NoiseFilter { None, LowPass, HighPass, BandPass }

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level 0..1). A note of length L rises over
/// <see cref="attack"/>, falls to <see cref="sustain"/> over <see cref="decay"/>, holds until L, then fades over <see cref="release"/>.
/// With no sustain the note is struck: it always rings out its attack and decay.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A struck sound: instant rise, then a fall to silence over <paramref name="seconds"/>.</summary>
    public static Envelope Hit(float seconds) => new(0.002f, seconds, 0f, 0.01f);
    /// <summary>A plucked string or mallet: quick rise, short ring, soft release.</summary>
    public static readonly Envelope Pluck = new(0.004f, 0.18f, 0.25f, 0.12f);
    /// <summary>A held pad: slow rise and fade.</summary>
    public static readonly Envelope Pad = new(0.08f, 0.2f, 0.8f, 0.3f);
    public static readonly Envelope Organ = new(0.01f, 0.05f, 0.85f, 0.06f);

    /// <summary>Level at time <paramref name="t"/> after the start of a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0) return 0f;
        held = Held(held);
        float level = Before(MathF.Min(t, held));
        if (t <= held) return level;
        float r = t - held;
        return r >= release ? 0f : level * (1f - r / MathF.Max(release, 1e-5f));
    }

    float Before(float t)
    {
        if (t < attack) return t / MathF.Max(attack, 1e-5f);
        t -= attack;
        if (t < decay) return 1f + (sustain - 1f) * (t / MathF.Max(decay, 1e-5f));
        return sustain;
    }

    /// <summary>How long a note of <paramref name="held"/> seconds sounds, release included.</summary>
    public float Total(float held) => Held(held) + release;

    // A struck sound (no sustain) rings out its decay however short the note.
    float Held(float held) => sustain <= 0f ? MathF.Max(held, attack + decay) : held;
}

/// <summary>How a sequenced part sounds: wave, envelope, level, and an optional second detuned voice and vibrato.</summary>
public readonly record struct Instrument(Wave wave, Envelope envelope, float gain, float detuneCents = 0f, float vibratoHz = 0f, float vibratoCents = 0f, float brightness = 1f);

/// <summary>
/// Builds a clip by adding tones, noise and sequenced notes into a buffer, then finishes it (loop seam, level).
/// Everything is deterministic: noise comes from a seeded generator, so the same recipe makes the same samples.
/// </summary>
public sealed class ClipSynth
{
    float[] _buffer;
    uint _noiseState;
    int _loopLength = -1;   // set by WrapTails
    bool _seamless;         // set by Seamless

    public ClipSynth(float seconds, int sampleRate = 44100, int seed = 1)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds));
        SampleRate = sampleRate;
        _buffer = new float[(int)MathF.Ceiling(seconds * sampleRate)];
        _noiseState = (uint)seed * 2654435761u + 12345u;
        if (_noiseState == 0) _noiseState = 1;
    }

    public int SampleRate { get; }
    public float Seconds => _buffer.Length / (float)SampleRate;

    // ------------------------------------------------------------------ tones

    /// <summary>
    /// A tone that glides exponentially from <paramref name="startHz"/> to <paramref name="endHz"/> over the note.
    /// <paramref name="brightness"/> below 1 rounds off the wave's upper harmonics (0.1 is muffled).
    /// </summary>
    public ClipSynth Tone(Wave wave, float startHz, float endHz, float at, float length, float gain, Envelope envelope,
        float vibratoHz = 0f, float vibratoCents = 0f, float brightness = 1f)
    {
        int first = Index(at);
        int last = Math.Min(_buffer.Length, Index(at + envelope.Total(length)));
        double phase = 0;
        float ratio = endHz / startHz;
        float smooth = Math.Clamp(brightness, 0.02f, 1f), y = 0f;
        if (smooth < 1f)
        {
            // Settle the smoothing over one cycle first, so a tone (or a loop made of one) starts without a jump.
            int cycle = (int)(SampleRate / startHz);
            for (int j = 0; j < cycle; j++) y += smooth * (Osc(wave, j / (double)cycle) - y);
        }
        for (int i = first; i < last; i++)
        {
            float t = (i - first) / (float)SampleRate;
            float sweep = length > 0 ? MathF.Min(t / length, 1f) : 1f;
            float hz = startHz * MathF.Pow(ratio, sweep);
            if (vibratoHz > 0) hz *= MathF.Pow(2f, vibratoCents / 1200f * MathF.Sin(2f * MathF.PI * vibratoHz * t));
            y += smooth * (Osc(wave, phase) - y);
            _buffer[i] += y * gain * envelope.At(t, length);
            phase += hz / SampleRate;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return this;
    }

    /// <summary>A steady tone.</summary>
    public ClipSynth Tone(Wave wave, float hz, float at, float length, float gain, Envelope envelope, float brightness = 1f)
        => Tone(wave, hz, hz, at, length, gain, envelope, brightness: brightness);

    /// <summary>Several tones started together, each at <paramref name="gain"/> divided among them.</summary>
    public ClipSynth Chord(Wave wave, float[] hz, float at, float length, float gain, Envelope envelope)
    {
        float each = gain / MathF.Sqrt(hz.Length);
        foreach (var f in hz) Tone(wave, f, f, at, length, each, envelope);
        return this;
    }

    /// <summary>A struck object: sine partials at the given frequency ratios, higher ones dying faster.</summary>
    public ClipSynth Strike(float baseHz, float[] ratios, float at, float ring, float gain)
    {
        for (int k = 0; k < ratios.Length; k++)
        {
            float decay = ring / (1f + k * 0.6f);
            Tone(Wave.Sine, baseHz * ratios[k], baseHz * ratios[k], at, 0f, gain / (1f + k * 0.7f), Envelope.Hit(decay));
        }
        return this;
    }

    // ------------------------------------------------------------------ noise

    /// <summary>
    /// Noise through a resonant filter whose cutoff glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.
    /// <paramref name="resonance"/> 0.5 is gentle, 4 whistles.
    /// </summary>
    public ClipSynth Noise(float at, float length, float gain, Envelope envelope,
        NoiseFilter filter = NoiseFilter.None, float fromHz = 1000f, float toHz = 1000f, float resonance = 0.7f)
    {
        int first = Index(at);
        int last = Math.Min(_buffer.Length, Index(at + envelope.Total(length)));
        // State-variable filter in its trapezoidal form: stable at any cutoff and resonance.
        float ic1 = 0, ic2 = 0;
        float k = 1f / MathF.Max(resonance, 0.1f);
        float ratio = toHz / fromHz;
        for (int i = first; i < last; i++)
        {
            float t = (i - first) / (float)SampleRate;
            float x = NextNoise();
            if (filter != NoiseFilter.None)
            {
                float sweep = length > 0 ? MathF.Min(t / length, 1f) : 1f;
                float hz = Math.Clamp(fromHz * MathF.Pow(ratio, sweep), 10f, SampleRate * 0.45f);
                float g = MathF.Tan(MathF.PI * hz / SampleRate);
                float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
                float v3 = x - ic2;
                float band = a1 * ic1 + a2 * v3;
                float low = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * band - ic1;
                ic2 = 2f * low - ic2;
                x = filter switch { NoiseFilter.LowPass => low, NoiseFilter.HighPass => x - k * band - low, _ => band };
            }
            _buffer[i] += x * gain * envelope.At(t, length);
        }
        return this;
    }

    // ------------------------------------------------------------------ sequences

    /// <summary>
    /// Plays a line of notes, one token per step of <paramref name="stepBeats"/> beats at <paramref name="bpm"/>:
    /// a note ("C5", "F#4", "Bb3"), "-" to hold the previous note one more step, "." for a rest.
    /// </summary>
    public ClipSynth Sequence(Instrument instrument, float bpm, string notes, float stepBeats = 0.5f, float at = 0f, int transpose = 0)
    {
        float step = 60f / bpm * stepBeats;
        var tokens = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            string tok = tokens[i];
            if (tok == "-" || tok == ".") continue;
            int held = 1;
            while (i + held < tokens.Length && tokens[i + held] == "-") held++;
            float hz = Note.Hz(tok) * MathF.Pow(2f, transpose / 12f);
            PlayNote(instrument, hz, at + i * step, held * step * 0.92f);
        }
        return this;
    }

    /// <summary>One note of an instrument.</summary>
    public ClipSynth PlayNote(Instrument instrument, float hz, float at, float length)
    {
        var env = instrument.envelope;
        if (instrument.detuneCents != 0f)
        {
            float up = MathF.Pow(2f, instrument.detuneCents / 1200f);
            Tone(instrument.wave, hz * up, hz * up, at, length, instrument.gain * 0.5f, env, instrument.vibratoHz, instrument.vibratoCents, instrument.brightness);
            Tone(instrument.wave, hz / up, hz / up, at, length, instrument.gain * 0.5f, env, instrument.vibratoHz, instrument.vibratoCents, instrument.brightness);
        }
        else Tone(instrument.wave, hz, hz, at, length, instrument.gain, env, instrument.vibratoHz, instrument.vibratoCents, instrument.brightness);
        return this;
    }

    /// <summary>
    /// A soft drum part, one token per step: "k" kick, "s" snare, "h" closed hat, "t" tick (a woodblock), "." rest.
    /// </summary>
    public ClipSynth Drums(float bpm, string pattern, float gain = 0.5f, float stepBeats = 0.5f, float at = 0f)
    {
        float step = 60f / bpm * stepBeats;
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            float t = at + i * step;
            foreach (char c in tokens[i])
            {
                switch (c)
                {
                    case 'k':
                        Tone(Wave.Sine, 150f, 48f, t, 0.12f, gain, Envelope.Hit(0.18f));
                        break;
                    case 's':
                        Noise(t, 0f, gain * 0.45f, Envelope.Hit(0.12f), NoiseFilter.BandPass, 1800f, 1800f, 0.6f);
                        Tone(Wave.Triangle, 220f, 180f, t, 0.05f, gain * 0.3f, Envelope.Hit(0.07f));
                        break;
                    case 'h':
                        Noise(t, 0f, gain * 0.22f, Envelope.Hit(0.035f), NoiseFilter.HighPass, 7000f, 7000f, 0.7f);
                        break;
                    case 't':
                        Strike(900f, [1f, 2.7f], t, 0.05f, gain * 0.35f);
                        break;
                }
            }
        }
        return this;
    }

    // ------------------------------------------------------------------ shaping and finishing

    /// <summary>A gentle one-pole low-pass over everything so far (0 dark .. 1 untouched).</summary>
    public ClipSynth Mellow(float amount) { Soften(0, _buffer.Length, amount); return this; }

    /// <summary>Adds a soft echo: each repeat <paramref name="delay"/> seconds later at <paramref name="feedback"/> of the level.</summary>
    public ClipSynth Echo(float delay, float feedback, bool wrap = false)
    {
        int d = Math.Max(1, Index(delay));
        if (wrap)
        {
            // Two passes around the loop so the echo of the end lands on the start.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < _buffer.Length; i++)
                    _buffer[(i + d) % _buffer.Length] += _buffer[i] * feedback * (pass == 0 ? 1f : feedback);
        }
        else
        {
            for (int i = d; i < _buffer.Length; i++) _buffer[i] += _buffer[i - d] * feedback;
        }
        return this;
    }

    /// <summary>
    /// Makes a clip of noisy textures loop without a seam: the last <paramref name="fadeSeconds"/> are cross-faded
    /// into the start and cut off, so the loop is that much shorter than the synth (keep events out of the first
    /// <paramref name="fadeSeconds"/>). Sequenced music uses <see cref="WrapTails"/> instead.
    /// </summary>
    public ClipSynth Seamless(float fadeSeconds)
    {
        int fade = Math.Min(Index(fadeSeconds), _buffer.Length / 2);
        int keep = _buffer.Length - fade;
        for (int i = 0; i < fade; i++)
        {
            // Equal power: the seam of two unrelated noises neither dips nor swells.
            float w = i / (float)fade * MathF.PI * 0.5f;
            _buffer[i] = _buffer[i] * MathF.Sin(w) + _buffer[keep + i] * MathF.Cos(w);
        }
        Array.Resize(ref _buffer, keep);
        _seamless = true;
        return this;
    }

    /// <summary>Declares the loop length: whatever rings past it (released notes, echoes) folds back onto the start.</summary>
    public ClipSynth WrapTails(float loopSeconds)
    {
        _loopLength = Math.Min(_buffer.Length, Index(loopSeconds));
        return this;
    }

    /// <summary>Finishes the clip: folds tails, removes any offset, fades the edges of one-shots, scales the peak to <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float[] data;
        if (_loopLength > 0)
        {
            data = new float[_loopLength];
            for (int i = 0; i < _buffer.Length; i++) data[i % _loopLength] += _buffer[i];
        }
        else
        {
            data = (float[])_buffer.Clone();
        }
        double mean = 0;
        foreach (var x in data) mean += x;
        mean /= Math.Max(1, data.Length);
        float max = 0;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] -= (float)mean;
            max = MathF.Max(max, MathF.Abs(data[i]));
        }
        if (_loopLength <= 0 && !_seamless)
        {
            // One-shots end at silence: a short fade-out keeps the last sample from clicking.
            int tail = Math.Min(data.Length, SampleRate / 200);
            for (int i = 0; i < tail; i++) data[data.Length - 1 - i] *= i / (float)tail;
        }
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < data.Length; i++) data[i] *= k;
        }
        return new AudioClip(name, data, SampleRate);
    }

    // ------------------------------------------------------------------ insides

    int Index(float seconds) => (int)MathF.Round(MathF.Max(0f, seconds) * SampleRate);

    static float Osc(Wave wave, double phase)
    {
        float p = (float)phase;
        return wave switch
        {
            Wave.Sine => MathF.Sin(2f * MathF.PI * p),
            // Softened edges: bright but less harsh than ideal squares and saws (and less aliasing).
            Wave.Square => MathF.Tanh(MathF.Sin(2f * MathF.PI * p) * 4f) * 0.8f,
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            _ => SoftSaw(p),
        };
    }

    static float SoftSaw(float p)
    {
        // A few harmonics of a saw: full enough to be reedy, free of the ringing of a sharp ramp.
        float s = 0;
        for (int k = 1; k <= 6; k++) s += MathF.Sin(2f * MathF.PI * p * k) / k;
        return s * 0.55f;
    }

    float NextNoise()
    {
        // xorshift32: fast, deterministic, good enough for hiss.
        uint x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }

    void Soften(int first, int last, float brightness)
    {
        float a = Math.Clamp(brightness, 0.02f, 1f);
        float y = 0;
        for (int i = first; i < last; i++)
        {
            y += a * (_buffer[i] - y);
            _buffer[i] = y;
        }
    }
}

/// <summary>Note names to frequencies: "A4" is 440 Hz, "C5" the C above it, sharps "#", flats "b".</summary>
public static class Note
{
    public static float Hz(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("empty note");
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"not a note: \"{name}\""),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"not a note: \"{name}\"");
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }
}
