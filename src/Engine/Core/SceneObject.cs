using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>An object of a scene (or a template): a name, a tag, a shown/hidden flag, a transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _destroyRequested, _destroyed;
    /// <summary>Templates live in the world's library and never take part in the frame loop.</summary>
    internal bool _isTemplate;
    /// <summary>False until the object has been brought into the world's lifecycle (created).</summary>
    internal bool _inWorld;
    internal int _sceneIndex = -1;
    internal bool _keepAcrossScenes;
    internal long _order;
    /// <summary>Bumped by every component added or removed, so what is cached about the components can tell it is stale.</summary>
    internal int _componentVersion;

    string _name, _tag = "Untagged";

    public string Name
    {
        get => _name;
        set { if (_name == value) return; var was = _name; _name = value; if (_inWorld && !_destroyed) World.Renamed(this, was, isTag: false); }
    }

    public string Tag
    {
        get => _tag;
        set { if (_tag == value) return; var was = _tag; _tag = value; if (_inWorld && !_destroyed) World.Renamed(this, was, isTag: true); }
    }
    public int Layer { get; set; }
    public Transform Transform { get; }
    public World World { get; }

    internal SceneObject(World world, string name)
    {
        World = world;
        _name = name;
        Transform = new Transform(this);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Made only for the picture (a window has it, a headless run does not); checks of play leave it out.</summary>
    public bool DrawingOnly { get; set; }
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    public bool IsTemplate => _isTemplate || (Transform.Root.Object._isTemplate);
    public bool IsDestroyed => _destroyed;
    public bool IsDestroyRequested => _destroyRequested;
    /// <summary>The build index of the scene this object came with; -1 for objects that survive scene changes or were made by code before any load.</summary>
    public int SceneIndex => Transform.Root.Object._sceneIndex;
    public bool KeptAcrossScenes => Transform.Root.Object._keepAcrossScenes;

    /// <summary>Show or hide. Hiding ends the timed routines of every component below.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        if (before != ActiveInHierarchy) World.OnActiveChanged(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public Component AddComponent(Component component)
    {
        if (component._object != null) throw new InvalidOperationException("component already attached");
        component._object = this;
        AttachComponent(component);
        World.OnComponentAdded(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        _components.Add(component);
        _componentVersion++;
    }

    internal void DetachComponent(Component component)
    {
        if (_components.Remove(component)) _componentVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>As <see cref="GetComponents{T}()"/>, into a list the caller keeps (cleared first); returns the count.</summary>
    public int GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
        return results.Count;
    }

    /// <summary>First matching component on this object or below it, depth first; hidden children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only list would box its enumerator at every object searched.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeHidden);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeHidden);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeHidden) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.CollectInChildren(list, includeHidden);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object and everything below it at the end of the frame.</summary>
    public void Destroy() => World.RequestDestroy(this);

    /// <summary>"Parent/Child/Name" from the root.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.Object.Path + "/" + Name;

    public override string ToString() => Path;
}
