namespace FruitVolley.Engine;

/// <summary>
/// Look-ahead peak limiter: no sample leaves it above <see cref="Ceiling"/>, and below it the sound passes
/// untouched. The gain each sample needs is taken as the minimum over the next <see cref="Lookahead"/> samples,
/// recovers at a game mixer's release, and is then averaged over the same span; every gain in that average
/// already allows for the peak ahead, so the gain starts falling before the peak arrives and never lets it
/// through. The price is a delay of <see cref="Lookahead"/> samples. Allocates nothing after construction.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>3 ms at 44100 Hz: long enough for a soft attack, short enough to go unnoticed.</summary>
    public const int Lookahead = 132;
    /// <summary>−1 dBFS, with a hair left for rounding to 16 bits.</summary>
    public const float Ceiling = 0.89f;
    /// <summary>Seconds for the gain to come most of the way back after a peak.</summary>
    public const float ReleaseSeconds = 0.15f;

    const int Span = Lookahead + 1;

    readonly float[] _delayed = new float[Lookahead]; // the input, played Lookahead samples late
    readonly float[] _recent = new float[Span];    // released gains, for the average
    // Sliding minimum of the needed gain: times and values in a ring, values rising from the front.
    readonly long[] _minTime = new long[Span];
    readonly float[] _minValue = new float[Span];
    int _minFront, _minCount;
    readonly float _release;
    double _sum = Span;
    float _held = 1f;
    long _n;

    public PeakLimiter(int sampleRate = AudioSystem.OutputRate)
    {
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        Array.Fill(_recent, 1f);
    }

    /// <summary>Samples the look-ahead missed and only the final clamp caught: 0 unless something is wrong.</summary>
    public long Overshoots { get; private set; }
    /// <summary>Gain applied to the sample that came out last (1 when nothing was limited).</summary>
    public float Gain { get; private set; } = 1f;
    /// <summary>Limits <paramref name="samples"/> in place (each comes out <see cref="Lookahead"/> samples later).</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Next(samples[i]);
    }

    float Next(float x)
    {
        if (!float.IsFinite(x)) x = 0f;
        float a = MathF.Abs(x);
        float need = a > Ceiling ? Ceiling / a : 1f;
        long t = _n++;

        // Sliding minimum over the last Span samples.
        while (_minCount > 0 && _minValue[(_minFront + _minCount - 1) % Span] >= need) _minCount--;
        _minTime[(_minFront + _minCount) % Span] = t;
        _minValue[(_minFront + _minCount) % Span] = need;
        _minCount++;
        if (_minTime[_minFront] <= t - Span) { _minFront = (_minFront + 1) % Span; _minCount--; }
        float min = _minValue[_minFront];

        // Recover slowly, fall at once to what the peak ahead needs.
        _held = MathF.Min(min, _held + (1f - _held) * _release);

        int slot = (int)(t % Span);
        _sum += _held - _recent[slot];
        _recent[slot] = _held;
        // A running sum drifts: add it up afresh now and then.
        if ((t & 0xFFFF) == 0)
        {
            double s = 0;
            foreach (var g in _recent) s += g;
            _sum = s;
        }
        float gain = (float)(_sum / Span);
        Gain = gain;

        int d = (int)(t % Lookahead);
        float outSample = _delayed[d] * gain;
        _delayed[d] = x;
        // The average never lets a peak through; this only guards against the last bit of rounding.
        if (MathF.Abs(outSample) > Ceiling * 1.0001f) Overshoots++;
        return Math.Clamp(outSample, -Ceiling, Ceiling);
    }

    public void Reset()
    {
        Array.Clear(_delayed);
        Array.Fill(_recent, 1f);
        _minFront = _minCount = 0;
        _sum = Span;
        _held = 1f;
        Gain = 1f;
        _n = 0;
    }
}
