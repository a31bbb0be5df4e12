using System.Collections.Concurrent;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Named clip recipes: each makes its clip from the name it is asked for.</summary>
public sealed class SoundRecipes : Dictionary<string, Func<string, AudioClip>>
{
    public SoundRecipes() : base(StringComparer.Ordinal) { }
}

/// <summary>
/// One group of the game's clips (the interface, the impacts, the music, one level's own...). Every concrete
/// group in the game assembly is found and merged by <see cref="GameSounds"/>, so a new group is one new file.
/// </summary>
public interface ISoundGroup
{
    SoundRecipes Recipes();
}

/// <summary>
/// The game's named clips, merged from every <see cref="ISoundGroup"/> and each made by <see cref="ClipSynth"/>.
/// A clip is made the first time it is asked for and then shared by every world of the process (clips never
/// change); <see cref="MakeAll"/> makes them all up front, in parallel, so the first play of a sound never waits.
/// </summary>
public static class GameSounds
{
    // Levels that let music and ambience sit under the effects without any volume set.
    public const float EffectPeak = 0.8f;
    public const float LoopPeak = 0.45f;
    public const float MusicPeak = 0.5f;
    public const float AmbiencePeak = 0.35f;
    // The mix under the sound manager: a few dB clear of the limiter, and busy stretches of effects (a cannon
    // battle, a shower of landings) ridden down toward the loudness of an ordinary level, so that every scene
    // sounds about as loud as the others at the player's volume settings.
    public const float MixHeadroom = 0.7f;
    public const float EffectsLoudness = 0.16f;
    public const float EffectsMaxCut = 0.35f;

    /// <summary>Sets the world's mixer up for the game (done by the sound manager when it is created).</summary>
    public static void SetUpMix(AudioSystem audio)
    {
        audio.Headroom = MixHeadroom;
        audio.EffectsLeveller.Target = EffectsLoudness;
        audio.EffectsLeveller.MaxCut = EffectsMaxCut;
    }

    /// <summary>Music and ambiences are long; they are made at half the effects' rate.</summary>
    public const int LongRate = 22050;

    static readonly Dictionary<string, Func<string, AudioClip>> Recipes = Merge(Groups());
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Made = new(StringComparer.Ordinal);

    /// <summary>Every sound group of the game assembly, in name order so the merge is the same every run.</summary>
    static IEnumerable<ISoundGroup> Groups() =>
        typeof(GameSounds).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ISoundGroup).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (ISoundGroup)Activator.CreateInstance(t, nonPublic: true)!);

    internal static Dictionary<string, Func<string, AudioClip>> Merge(IEnumerable<ISoundGroup> groups)
    {
        var all = new Dictionary<string, Func<string, AudioClip>>(StringComparer.Ordinal);
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var group in groups)
        {
            string name = group.GetType().Name;
            foreach (var (clip, recipe) in group.Recipes())
            {
                // Two groups making one name would leave which sound plays to the merge order.
                if (owner.TryGetValue(clip, out var first))
                    throw new InvalidOperationException($"clip \"{clip}\" is made by both {first} and {name}");
                owner[clip] = name;
                all[clip] = recipe;
            }
        }
        return all;
    }

    /// <summary>Lets the world's scenes and code ask for the game's clips by name.</summary>
    public static void Install(AssetLibrary library) => library.AddProvider<AudioClip>(Get);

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
    public static AudioClip? MakeUncached(string name) => Recipes.TryGetValue(name, out var recipe) ? recipe(name) : null;

    /// <summary>Makes every clip now (on all cores).</summary>
    public static void MakeAll() => Parallel.ForEach(Recipes.Keys, n => Get(n));
}
