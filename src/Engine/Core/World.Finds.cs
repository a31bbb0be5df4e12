namespace FruitVolley.Engine;

/// <summary>
/// Finding objects by name or tag and components by type without walking every object: the world keeps each
/// object in a list for its name and one for its tag, and, for every type asked for once, a list of the
/// components of that type, all in creation order. A find walks only its own list.
/// </summary>
public sealed partial class World
{
    readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal), _byTag = new(StringComparer.Ordinal);
    /// <summary>For each type asked for: the world's components of that type (including subclasses and implementers), in object creation order, then component order.</summary>
    readonly Dictionary<Type, List<Component>> _byType = new();

    /// <summary>First active object with that name, in creation order.</summary>
    public SceneObject? Find(string name) => FirstActive(_byName, name);

    public SceneObject? FindWithTag(string tag) => FirstActive(_byTag, tag);

    /// <summary>Every active object with that tag, in creation order, in a new list.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every active object with that tag, in creation order; allocates nothing once the list has grown.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (Shown(list[i])) into.Add(list[i]);
        }
    }

    /// <summary>Every live component of type T on active objects, in creation order, in a new list.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every live component of type T on active objects, in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        var list = TypeList(typeof(T));
        for (int i = 0; i < list.Count; i++)
        {
            if (Live(list[i])) into.Add((T)(object)list[i]);
        }
    }

    public T? FindFirst<T>() where T : class
    {
        var list = TypeList(typeof(T));
        for (int i = 0; i < list.Count; i++)
        {
            if (Live(list[i])) return (T)(object)list[i];
        }
        return null;
    }

    static bool Shown(SceneObject obj) => !obj._destroyed && obj.ActiveInHierarchy;

    static bool Live(Component c) => !c._destroyed && c._object is { } obj && Shown(obj);

    static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> index, string key)
    {
        if (!index.TryGetValue(key, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (Shown(list[i])) return list[i];
        }
        return null;
    }

    /// <summary>The list for that type, built from the objects at its first use and kept from then on.</summary>
    List<Component> TypeList(Type type)
    {
        if (_byType.TryGetValue(type, out var list)) return list;
        list = new List<Component>();
        foreach (var obj in _objects)
        {
            if (obj._destroyed) continue;
            foreach (var c in obj._components) if (type.IsInstanceOfType(c)) list.Add(c);
        }
        _byType.Add(type, list);
        return list;
    }

    void IndexObject(SceneObject obj)
    {
        InsertByOrder(_byName, obj.Name, obj);
        InsertByOrder(_byTag, obj.Tag, obj);
        for (int i = 0; i < obj._components.Count; i++) IndexComponent(obj._components[i]);
    }

    void UnindexObject(SceneObject obj)
    {
        RemoveFrom(_byName, obj.Name, obj);
        RemoveFrom(_byTag, obj.Tag, obj);
    }

    internal void Renamed(SceneObject obj, string was, bool isTag)
    {
        var index = isTag ? _byTag : _byName;
        RemoveFrom(index, was, obj);
        InsertByOrder(index, isTag ? obj.Tag : obj.Name, obj);
    }

    static void InsertByOrder(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj)
    {
        if (!index.TryGetValue(key, out var list)) index.Add(key, list = new List<SceneObject>());
        int at = list.Count;
        while (at > 0 && list[at - 1]._order > obj._order) at--;
        list.Insert(at, obj);
    }

    static void RemoveFrom(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj)
    {
        if (!index.TryGetValue(key, out var list)) return;
        list.Remove(obj);
        if (list.Count == 0) index.Remove(key);
    }

    void IndexComponent(Component c)
    {
        foreach (var (type, items) in _byType)
        {
            if (!type.IsInstanceOfType(c)) continue;
            // Usually the newest object's: the end. A component added later to an older object goes after that object's others.
            long order = c._object!._order;
            int at = items.Count;
            while (at > 0 && items[at - 1]._object!._order > order) at--;
            items.Insert(at, c);
        }
    }

    void UnindexComponent(Component c)
    {
        foreach (var (type, items) in _byType)
            if (type.IsInstanceOfType(c)) items.Remove(c);
    }
}
