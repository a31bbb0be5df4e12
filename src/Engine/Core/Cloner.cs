using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>Data that copies itself when an object is cloned (curves, wired events), remapping any references it holds.</summary>
public interface ICloneData
{
    object CloneData(Func<object?, object?> remap);
}

/// <summary>
/// Copies an object tree with every component and its field values. References that point inside the
/// copied tree are remapped to the copy; references outside it (other objects, assets) are shared.
/// Arrays, lists, [Serializable] data classes and <see cref="ICloneData"/> are copied. Of a component only its
/// make-up is copied (<see cref="ComponentFields.Cloned"/>: public fields, and private ones marked [Authored]);
/// the rest is run-time state and starts from the new component's defaults. Data classes are copied whole,
/// less [RuntimeOnly] fields.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static SceneObject CloneTree(World world, SceneObject original)
    {
        var ctx = new Context();
        var root = CopyObjects(world, original, ctx);
        foreach (var (from, to) in ctx.Pairs)
            foreach (var f in FieldsOf(from.GetType()))
                f.SetValue(to, ctx.Remap(f.GetValue(from)));
        return root;
    }

    sealed class Context
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = new();
        readonly Func<object?, object?> _remap;
        public Context() => _remap = Remap;

        public object? Remap(object? value)
        {
            switch (value)
            {
                case null: return null;
                case string: return value;
                case SceneObject or Transform or Component: return Map.TryGetValue(value, out var mapped) ? mapped : value;
                case ICloneData data: return data.CloneData(_remap);
                case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i)), i);
                    return copy;
                }
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item));
                    return copy;
                }
            }
            var type = value.GetType();
            if (type.IsValueType || type.IsSubclassOf(typeof(Delegate))) return value;
            // Sets and maps are copied like lists: two clones must never share one.
            if (type.IsGenericType && type.GetGenericTypeDefinition() is var def
                && (def == typeof(Dictionary<,>) || def == typeof(HashSet<>)))
                return CopyCollection(value, type, def);
            if (type.IsDefined(typeof(SerializableAttribute), false) && type.Assembly != typeof(object).Assembly)
            {
                var copy = Activator.CreateInstance(type, nonPublic: true)!;
                foreach (var f in FieldsOf(type)) f.SetValue(copy, Remap(f.GetValue(value)));
                return copy;
            }
            return value; // assets and other shared things
        }

        object CopyCollection(object value, Type type, Type def)
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(value);
            var copy = Activator.CreateInstance(type, comparer)!;
            if (def == typeof(HashSet<>))
            {
                var add = type.GetMethod("Add")!;
                var one = new object?[1];
                foreach (var item in (IEnumerable)value) { one[0] = Remap(item); add.Invoke(copy, one); }
                return copy;
            }
            var map = (IDictionary)copy;
            foreach (DictionaryEntry e in (IDictionary)value) map[Remap(e.Key)!] = Remap(e.Value);
            return copy;
        }
    }

    static SceneObject CopyObjects(World world, SceneObject src, Context ctx)
    {
        var dst = world.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst._activeSelf = src._activeSelf;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        ctx.Map[src] = dst;
        ctx.Map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy._enabled = c._enabled;
            copy._object = dst;
            dst.AttachComponent(copy);
            ctx.Map[c] = copy;
            ctx.Pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.Object._destroyed) continue;
            CopyObjects(world, child.Object, ctx).Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    /// <summary>
    /// The fields a clone copies: of a component its make-up, of a data class every field but [RuntimeOnly] ones;
    /// the class's and its bases' down to (not including) the engine's Component.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        bool component = t.IsSubclassOf(typeof(Component));
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (component ? ComponentFields.Cloned(f) : !f.IsDefined(typeof(RuntimeOnlyAttribute), false)) list.Add(f);
        return list.ToArray();
    });
}

/// <summary>Templates by name: designer-authored objects that code clones into the scene.</summary>
public sealed class TemplateLibrary
{
    readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, SceneObject> All => _templates;

    public void Add(string name, SceneObject template)
    {
        template._isTemplate = true;
        _templates[name] = template;
    }

    public SceneObject? Get(string name) => _templates.TryGetValue(name, out var t) ? t : null;

    // The files templates were read from: scene and template files build their instances from these.
    readonly Dictionary<string, TemplateSource> _sources = new(StringComparer.Ordinal);
    internal void AddSource(string name, TemplateSource source) => _sources[name] = source;
    internal TemplateSource? Source(string name) => _sources.TryGetValue(name, out var s) ? s : null;
    internal IEnumerable<string> SourceNames => _sources.Keys;
    public bool Contains(string name) => _templates.ContainsKey(name);
}
