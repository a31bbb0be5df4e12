namespace FruitVolley.Engine;

/// <summary>
/// One clip being played: where it is and how fast it moves. Silent and audible runs advance a voice
/// with the same arithmetic, so a source's state never depends on whether a device is open.
/// </summary>
internal struct Voice
{
    public AudioClip? Clip;
    /// <summary>Position in the clip's own samples.</summary>
    public double Position;
    /// <summary>Volume scale of a one-shot; 1 for a source's main clip.</summary>
    public float Gain;
    /// <summary>Pitch a one-shot started with (the main clip follows its source's pitch).</summary>
    public float Pitch;
    public bool Loop;
    public bool Active;
    public bool Paused;

    public readonly bool Sounding => Active && !Paused;

    public void Start(AudioClip clip, float gain, float pitch, bool loop)
    {
        Clip = clip;
        Position = 0;
        Gain = gain;
        Pitch = pitch;
        Loop = loop;
        Active = clip.SampleCount > 0;
        Paused = false;
    }

    public void Clear() => this = default;

    /// <summary>Clip samples per output sample at a pitch.</summary>
    public readonly double StepFor(float pitch) =>
        Clip!.SampleRate / (double)AudioSystem.OutputRate * (float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 8f) : 1f);

    /// <summary>
    /// Moves the voice on by <paramref name="frames"/> output samples; when <paramref name="mix"/> is not empty,
    /// adds its samples (linear interpolation) times <paramref name="gain"/> into it. Ends a clip that does not loop.
    /// </summary>
    public void Run(int frames, double step, Span<float> mix, float gain)
    {
        if (!Sounding || frames <= 0) return;
        var data = Clip!.Data;
        int count = data.Length;
        if (!mix.IsEmpty && gain > 0f)
        {
            double p = Position;
            for (int i = 0; i < frames; i++)
            {
                if (p >= count)
                {
                    if (!Loop) break;
                    p -= count * Math.Floor(p / count);
                }
                int i0 = (int)p;
                int i1 = i0 + 1;
                if (i1 >= count) i1 = Loop ? 0 : i0;
                float a = data[i0];
                mix[i] += (a + (data[i1] - a) * (float)(p - i0)) * gain;
                p += step;
            }
        }
        double end = Position + frames * step;
        if (end >= count)
        {
            if (Loop) end -= count * Math.Floor(end / count);
            else { Active = false; end = count; }
        }
        Position = end;
    }
}
