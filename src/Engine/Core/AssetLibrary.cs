namespace FruitVolley.Engine;

/// <summary>
/// Assets by name (meshes, materials, sprites, clips): what scene files refer to. Made by code or from
/// content files; a provider can make one on first request (a primitive mesh, a synthesised clip).
/// </summary>
public sealed class AssetLibrary
{
    readonly Dictionary<(Type, string), object> _assets = new();
    readonly Dictionary<Type, List<Func<string, object?>>> _providers = new();

    public AssetLibrary() => DefaultAssets.Install(this);

    /// <summary>The content folder, for makers that read asset descriptions from files; null when there is none.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Where makers report broken asset descriptions (the world's log).</summary>
    public Logger? Log { get; set; }

    public void Register<T>(string name, T asset) where T : class => _assets[(typeof(T), name)] = asset;

    /// <summary>Adds a maker for assets of a kind that are not registered yet; the first that answers wins.</summary>
    public void AddProvider<T>(Func<string, T?> provider) where T : class
    {
        if (!_providers.TryGetValue(typeof(T), out var list)) _providers[typeof(T)] = list = new();
        list.Add(provider);
    }

    public T? TryGet<T>(string name) where T : class => (T?)TryGet(typeof(T), name);

    public object? TryGet(Type type, string name)
    {
        if (_assets.TryGetValue((type, name), out var found)) return found;
        foreach (var (kind, list) in _providers)
        {
            if (!type.IsAssignableFrom(kind)) continue;
            foreach (var p in list)
            {
                var made = p(name);
                if (made != null) { _assets[(type, name)] = made; return made; }
            }
        }
        foreach (var ((kind, n), asset) in _assets)
            if (n == name && type.IsAssignableFrom(kind)) return asset;
        return null;
    }

    public T Get<T>(string name) where T : class =>
        TryGet<T>(name) ?? throw new KeyNotFoundException($"no {typeof(T).Name} asset named \"{name}\"");

    /// <summary>Whether assets of this kind are resolved here (scene files may name them).</summary>
    public bool Handles(Type type)
    {
        foreach (var key in _assets.Keys) if (type.IsAssignableFrom(key.Item1)) return true;
        foreach (var (kind, _) in _providers) if (type.IsAssignableFrom(kind)) return true;
        return false;
    }

    public IEnumerable<string> Names<T>() => _assets.Keys.Where(k => typeof(T).IsAssignableFrom(k.Item1)).Select(k => k.Item2);
}
