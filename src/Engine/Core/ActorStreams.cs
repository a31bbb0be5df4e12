namespace FruitVolley.Engine;

/// <summary>
/// Random streams of their own for a run's actors, all from one seed: the n-th actor of a kind and name to ask
/// gets the same stream in every run with that seed, whatever else drew before it.
/// </summary>
public sealed class ActorStreams
{
    readonly int _seed;
    readonly Dictionary<string, int> _made = new(StringComparer.Ordinal);

    public ActorStreams(int seed) => _seed = seed;

    public int Seed => _seed;

    public GameRandom For(Component actor)
    {
        var key = actor.GetType().Name + "/" + actor.Object.Name;
        _made.TryGetValue(key, out int n);
        _made[key] = n + 1;
        return new GameRandom(SeedOf(_seed, key, n));
    }

    /// <summary>A seed from a seed, a name and a number; the same on every machine (string hash codes are not).</summary>
    public static int SeedOf(int seed, string name, long number)
    {
        ulong h = 14695981039346656037UL ^ (uint)seed;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        h ^= (ulong)number;
        // A final mix so neighbouring numbers give unrelated seeds.
        h ^= h >> 33; h *= 0xff51afd7ed558ccdUL; h ^= h >> 33; h *= 0xc4ceb9fe1a85ec53UL; h ^= h >> 33;
        return (int)(h & 0x7FFFFFFF);
    }
}

public sealed partial class World
{
    /// <summary>Set for a run whose actors draw from their own streams (the daily challenge); null otherwise.</summary>
    public ActorStreams? ActorStreams { get; set; }

    /// <summary>
    /// The date the game takes as today (UTC): the program sets it when a session starts, and a playback sets the
    /// recorded one, so nothing that depends on the day changes when a session is watched later.
    /// </summary>
    public DateOnly Today { get; set; } = DateOnly.FromDateTime(DateTime.UtcNow);
}
