using System.Collections.Concurrent;

namespace FruitVolley.Engine;

/// <summary>
/// The game's named clips, each a recipe for <see cref="ClipSynth"/>. A clip is made the first time it is
/// asked for and then shared by every world of the process (clips never change); <see cref="MakeAll"/> makes
/// them all up front, in parallel, so the first play of a sound never waits.
/// </summary>
public static partial class SoundCatalogue
{
    static readonly Dictionary<string, Func<string, AudioClip>> Recipes = Merge(Effects(), Tunes(), Ambiences());
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Made = new(StringComparer.Ordinal);

    static Dictionary<string, Func<string, AudioClip>> Merge(params Dictionary<string, Func<string, AudioClip>>[] parts)
    {
        var all = new Dictionary<string, Func<string, AudioClip>>(StringComparer.Ordinal);
        foreach (var part in parts)
            foreach (var (name, recipe) in part) all.Add(name, recipe);
        return all;
    }

    /// <summary>Every clip name the catalogue can make.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Contains(string name) => Recipes.ContainsKey(name);

    /// <summary>The named clip, made once; null for a name the catalogue does not know.</summary>
    public static AudioClip? Get(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) return null;
        return Made.GetOrAdd(name, n => new Lazy<AudioClip>(() => recipe(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Makes the named clip afresh, bypassing the shared copy.</summary>
    internal static AudioClip? MakeUncached(string name) => Recipes.TryGetValue(name, out var recipe) ? recipe(name) : null;

    /// <summary>Makes every clip now (on all cores).</summary>
    public static void MakeAll() => Parallel.ForEach(Recipes.Keys, n => Get(n));
}

internal static partial class DefaultAssets
{
    static partial void InstallClips(AssetLibrary library) => library.AddProvider<AudioClip>(SoundCatalogue.Get);
}
