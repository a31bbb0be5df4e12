namespace FruitVolley.Engine;

/// <summary>
/// One clip being played: where it is and how fast it moves. Silent and audible runs advance a voice
/// with the same arithmetic, so a source's state never depends on whether a device is open.
/// </summary>
internal struct Voice
{
    /// <summary>Output samples a stolen voice takes to fade out (5 ms): a cut mid-wave would click.</summary>
    public const int FadeSamples = 220;

    public AudioClip? Clip;
    /// <summary>Position in the clip's own samples; below 0 while a spread-out start is still waiting.</summary>
    public double Position;
    /// <summary>Volume scale of a one-shot; 1 for a source's main clip.</summary>
    public float Gain;
    /// <summary>Pitch a one-shot started with (the main clip follows its source's pitch).</summary>
    public float Pitch;
    public bool Loop;
    public bool Active;
    public bool Paused;
    /// <summary>When the mixer admitted it: orders voices of one clip, oldest first.</summary>
    public long Serial;
    /// <summary>Frame the voice started in: hits of one clip in one frame are spread out.</summary>
    public long StartFrame;
    /// <summary>Output samples left of a fade-out after the voice was stolen; 0 when not fading.</summary>
    public int FadeLeft;

    public readonly bool Sounding => Active && !Paused;
    /// <summary>Sounding and not on its way out: what counts against its clip's voice cap.</summary>
    public readonly bool Holding => Sounding && FadeLeft == 0;

    public void Start(AudioClip clip, float gain, float pitch, bool loop)
    {
        Clip = clip;
        Position = 0;
        Gain = gain;
        Pitch = pitch;
        Loop = loop;
        Active = clip.SampleCount > 0;
        Paused = false;
        FadeLeft = 0;
        Serial = 0;
    }

    public void Clear() => this = default;

    /// <summary>Lets the voice die away over <see cref="FadeSamples"/> instead of stopping it dead.</summary>
    public void FadeOut()
    {
        if (Active && FadeLeft == 0) FadeLeft = FadeSamples;
    }

    /// <summary>Clip samples per output sample at a pitch.</summary>
    public readonly double StepFor(float pitch) =>
        Clip!.SampleRate / (double)AudioSystem.OutputRate * (float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 8f) : 1f);

    /// <summary>
    /// Moves the voice on by <paramref name="frames"/> output samples; when <paramref name="mix"/> is not empty,
    /// adds its samples (linear interpolation) times <paramref name="gain"/> into it. Ends a clip that does not
    /// loop, and a stolen voice once it has faded out.
    /// </summary>
    public void Run(int frames, double step, Span<float> mix, float gain)
    {
        if (!Sounding || frames <= 0) return;
        if (FadeLeft > 0 && frames > FadeLeft) frames = FadeLeft;
        var data = Clip!.Data;
        int count = data.Length;
        if (!mix.IsEmpty && gain > 0f)
        {
            double p = Position;
            int fade = FadeLeft;
            for (int i = 0; i < frames; i++, p += step)
            {
                if (p < 0) continue;
                if (p >= count)
                {
                    if (!Loop) break;
                    p -= count * Math.Floor(p / count);
                }
                int i0 = (int)p;
                int i1 = i0 + 1;
                if (i1 >= count) i1 = Loop ? 0 : i0;
                float a = data[i0];
                float g = fade > 0 ? gain * (fade - i) / FadeSamples : gain;
                mix[i] += (a + (data[i1] - a) * (float)(p - i0)) * g;
            }
        }
        double end = Position + frames * step;
        if (end >= count)
        {
            if (Loop) end -= count * Math.Floor(end / count);
            else { Active = false; end = count; }
        }
        Position = end;
        if (FadeLeft > 0)
        {
            FadeLeft -= frames;
            if (FadeLeft <= 0) { Active = false; FadeLeft = 0; }
        }
    }
}
