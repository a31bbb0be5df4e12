using System.Collections.Concurrent;

namespace FruitVolley.Engine;

/// <summary>Shader property names as small integers, so hot code can skip the string lookup.</summary>
public static class ShaderProperty
{
    static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly List<string> NamesById = new();
    static readonly object Gate = new();

    public static readonly int Color = Id("_Color");
    public static readonly int EmissionColor = Id("_EmissionColor");
    public static readonly int MainTex = Id("_MainTex");
    public static readonly int PlaySpeed = Id("_PlaySpeed");
    public static readonly int Rotation = Id("_Rotation");

    /// <summary>The identifier of a property name; the same name always gives the same number.</summary>
    public static int Id(string name)
    {
        if (Ids.TryGetValue(name, out var id)) return id;
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out id)) return id;
            id = NamesById.Count;
            NamesById.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string Name(int id)
    {
        lock (Gate) return (uint)id < (uint)NamesById.Count ? NamesById[id] : $"#{id}";
    }
}
