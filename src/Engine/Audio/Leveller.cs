namespace FruitVolley.Engine;

/// <summary>
/// Slow loudness rider for one bus: when the bus's loudness over the last second or so rises above
/// <see cref="Target"/>, it brings the bus down toward it (never by more than <see cref="MaxCut"/>), and lets it
/// back up slowly when things calm down. A single hit is too short to move it; a battle of cannon volleys is not.
/// It only ever turns down, so quiet scenes keep their own level. Allocates nothing.
/// </summary>
public sealed class Leveller
{
    const float DetectorSeconds = 1.2f;
    const float AttackSeconds = 0.4f;
    const float ReleaseSeconds = 2.5f;

    readonly int _rate;
    double _meanSquare;

    public Leveller(int sampleRate = AudioSystem.OutputRate) => _rate = sampleRate;

    /// <summary>Loudness (RMS, linear) the bus is held to; 0 turns the rider off.</summary>
    public float Target { get; set; }
    /// <summary>Smallest gain it may apply (0.35 is about −9 dB).</summary>
    public float MaxCut { get; set; } = 0.35f;
    /// <summary>Gain at the end of the last block.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Measures <paramref name="bus"/> and applies the gain in place, moving it smoothly across the block.</summary>
    public void Process(Span<float> bus)
    {
        if (bus.IsEmpty) return;
        float k = 1f - MathF.Exp(-1f / (DetectorSeconds * _rate));
        double ms = _meanSquare;
        foreach (float x in bus) ms += (x * x - ms) * k;
        _meanSquare = double.IsFinite(ms) ? ms : 0;

        float wanted = 1f;
        if (Target > 0f && _meanSquare > (double)Target * Target)
            wanted = Math.Max(Math.Clamp(MaxCut, 0f, 1f), Target / (float)Math.Sqrt(_meanSquare));
        float seconds = bus.Length / (float)_rate;
        float tau = wanted < Gain ? AttackSeconds : ReleaseSeconds;
        float next = Gain + (wanted - Gain) * (1f - MathF.Exp(-seconds / tau));

        float from = Gain, step = (next - from) / bus.Length;
        for (int i = 0; i < bus.Length; i++) bus[i] *= from + step * (i + 1);
        Gain = next;
    }

    public void Reset()
    {
        _meanSquare = 0;
        Gain = 1f;
    }
}
