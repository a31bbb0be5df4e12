using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>
/// Component classes that scene files may name, by simple class name, among the registered assemblies:
/// the engine's own, plus whatever the host registers (the game, a test assembly).
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Assemblies = new();
    static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Adds every concrete component class of the assembly. Registering twice is harmless.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !type.IsSubclassOf(typeof(Component))) continue;
                if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
                if (!ByName.TryGetValue(type.Name, out var list)) ByName[type.Name] = list = new();
                list.Add(type);
            }
        }
    }

    public static IReadOnlyList<Assembly> Registered
    {
        get { lock (Gate) return Assemblies.ToArray(); }
    }

    /// <summary>The class of that simple name; null with a problem text when it is unknown or ambiguous.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (Gate)
        {
            problem = null;
            if (ByName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"component class \"{name}\" is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
                return null;
            }
            problem = $"unknown component class \"{name}\"{NearestName.Hint(NearestName.Find(name, ByName.Keys))}";
            return null;
        }
    }

    /// <summary>The class of that simple name, or an exception saying why not.</summary>
    public static Type Get(string name) => Find(name, out var problem) ?? throw new KeyNotFoundException(problem);

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
