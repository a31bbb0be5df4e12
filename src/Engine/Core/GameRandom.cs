using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>Random draws, seedable for repeatable runs.</summary>
public sealed class GameRandom
{
    Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>Draws from a given source (tests force the ends of the range with it).</summary>
    internal GameRandom(Random source) => _random = source;

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public float Value => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>Uniform between a and b, both ends possible.</summary>
    public float Range(float a, float b)
    {
        float t = Value;
        // a + (b - a) * 1 can round short of b; the top end must be reachable exactly.
        return t >= 1f ? b : a + (b - a) * t;
    }

    /// <summary>Integer from a to b, b excluded (a when b ≤ a).</summary>
    public int Range(int a, int b) => b <= a ? a : _random.Next(a, b);

    /// <summary>Uniform inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
