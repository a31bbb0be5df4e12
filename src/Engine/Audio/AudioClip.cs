namespace FruitVolley.Engine;

/// <summary>A sound: mono float samples (-1..1) at a sample rate. Immutable once made, so worlds share clips.</summary>
public sealed class AudioClip
{
    readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;
    public ReadOnlySpan<float> Samples => _samples;
    /// <summary>
    /// Most voices of this clip the mixer lets sound at once, over every source: past it the oldest fades out.
    /// Twenty fruits landing together are heard as a few, not as one sound twenty times as loud.
    /// </summary>
    public int MaxVoices { get; init; } = DefaultMaxVoices;
    public const int DefaultMaxVoices = 4;

    internal float[] Data => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
