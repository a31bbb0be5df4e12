using System.Numerics;
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>Objects of one file by their path from a root ("Table/Turret/Gun"); paths two objects share are kept too, to report them.</summary>
internal sealed class ObjectIndex
{
    readonly Dictionary<string, List<SceneObject>> _byPath = new(StringComparer.Ordinal);

    public void Add(string path, SceneObject obj)
    {
        if (!_byPath.TryGetValue(path, out var list)) _byPath[path] = list = new(1);
        list.Add(obj);
    }

    public IReadOnlyList<SceneObject> Lookup(string path) =>
        _byPath.TryGetValue(path, out var list) ? list : Array.Empty<SceneObject>();
}

/// <summary>
/// What one file's reading shares: its name for messages, the world, the problems found so far and its objects by path.
/// A template instanced in a file gets a scope of its own (its file, its paths from its own root), registered into the
/// scope around it under the instance's path, so references inside it resolve within it and the file can point into it.
/// </summary>
internal sealed class ReadContext
{
    public readonly string File;
    readonly World? _world;
    /// <summary>The world objects are made in; files without objects (materials, sprites) are read without one.</summary>
    public World World => _world ?? throw new InvalidOperationException($"{File} is read without a world");
    public bool HasWorld => _world != null;
    public readonly List<ContentProblem> Problems;
    public readonly ObjectIndex Index = new();
    public readonly ContentCounts Counts;
    public readonly ValueReader Values;
    /// <summary>Components waiting for their fields: set once every object of the file exists, so references can point anywhere in it.</summary>
    public readonly List<PendingFields> Pending;
    /// <summary>For an instance's scope: the scope around it, the instance's path there, the template's root path here and its name.</summary>
    public readonly ReadContext? Parent;
    readonly string _mountPath = "", _rootPath = "";
    public readonly string? TemplateName;

    public ReadContext(string file, World? world, List<ContentProblem> problems, ContentCounts? counts = null, string? templateName = null)
    {
        File = file; _world = world; Problems = problems; Counts = counts ?? new ContentCounts(); TemplateName = templateName;
        Values = new ValueReader(this);
        Pending = new();
    }

    /// <summary>The scope of a template instanced at <paramref name="mountPath"/> of <paramref name="parent"/>.</summary>
    public ReadContext(ReadContext parent, string file, string templateName, string mountPath, string rootPath)
    {
        File = file; _world = parent._world; Problems = parent.Problems; Counts = parent.Counts; TemplateName = templateName;
        Values = new ValueReader(this);
        Pending = parent.Pending;
        Parent = parent; _mountPath = mountPath; _rootPath = rootPath;
    }

    /// <summary>Adds the object under its path here and, for an instance's scope, under its path in every scope around it.</summary>
    public void Register(string path, SceneObject obj)
    {
        Index.Add(path, obj);
        if (Parent == null) return;
        if (path == _rootPath) Parent.Register(_mountPath, obj);
        else if (path.StartsWith(_rootPath + "/", StringComparison.Ordinal)) Parent.Register(_mountPath + path[_rootPath.Length..], obj);
    }

    /// <summary>The templates being instanced around this scope, innermost first: a template met again would never end.</summary>
    public IEnumerable<string> TemplateChain()
    {
        for (var c = this; c != null; c = c.Parent)
            if (c.TemplateName != null) yield return c.TemplateName;
    }

    public void Problem(in Where at, string message) => Problems.Add(new ContentProblem(File, at.ObjectPath, at.Component, at.Field, message));
}

/// <summary>
/// A component's fields as layers: the file that made it first, then each override written over it (a template's
/// own instance overrides before those of the file around it). A field takes the value of the last layer giving it;
/// each layer's values are read in the scope where they were written.
/// </summary>
internal sealed class PendingFields
{
    public readonly Component Component;
    public readonly List<(ReadContext Scope, JsonElement Json, Where At)> Layers = new(1);

    public PendingFields(Component component, ReadContext scope, JsonElement json, in Where at)
    {
        Component = component;
        Layers.Add((scope, json, at));
    }
}

/// <summary>How much was read: for the validator's summary.</summary>
public sealed class ContentCounts
{
    public int Scenes, Templates, Objects, Components;
}

/// <summary>
/// Builds object trees from scene and template files in two passes: first every object and component
/// (so that every path exists), then the component fields, references included. An object written as
/// { "template": "$Name", ... } is an instance of that template, built from the template's file with its overrides.
/// </summary>
internal static partial class SceneReader
{
    internal static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    /// <summary>A scene file: { "objects": [ ...root objects ] }. Returns the detached roots read (some may be incomplete when there are problems).</summary>
    public static List<SceneObject> ReadScene(string fullPath, string display, World world, List<ContentProblem> problems, ContentCounts counts)
    {
        var roots = new List<SceneObject>();
        using var doc = ContentFiles.Parse(fullPath, display, problems);
        if (doc == null) return roots;
        var ctx = new ReadContext(display, world, problems, counts);
        var top = doc.RootElement;
        if (top.ValueKind != JsonValueKind.Object)
        {
            problems.Add(ContentProblem.InFile(display, $"expected a scene {{ \"objects\": [...] }}, got {ValueReader.Got(top)}"));
            return roots;
        }
        JsonElement? objects = null;
        bool ok = true;
        foreach (var p in ctx.Values.Members(top, new Where("", null, null), ref ok))
        {
            if (p.Name == "objects") objects = p.Value;
            else ctx.Problem(new Where("", null, p.Name), "unknown key (a scene file has \"objects\")");
        }
        if (objects is not { ValueKind: JsonValueKind.Array })
        {
            problems.Add(ContentProblem.InFile(display, objects == null ? "missing \"objects\"" : $"\"objects\" must be an array, got {ValueReader.Got(objects.Value)}"));
            return roots;
        }
        int i = 0;
        foreach (var item in objects.Value.EnumerateArray())
        {
            var root = CreateObject(item, null, "", i++, ctx, defaultName: null, null, "");
            if (root != null) roots.Add(root);
        }
        SetPendingFields(ctx);
        foreach (var root in roots) CheckColliderScales(root, display, problems);
        return roots;
    }

    /// <summary>
    /// A scale component of zero or below on an object that carries colliders, or above them: the physics neither
    /// mirrors nor flattens a shape, so the body would collide as something else than it shows. (A UI badge scaled
    /// to 0 to hide it is fine: it has no collider.)
    /// </summary>
    internal static void CheckColliderScales(SceneObject root, string display, List<ContentProblem> problems)
    {
        var reported = new HashSet<SceneObject>();
        foreach (var c in root.GetComponentsInChildren<Component>(includeHidden: true))
        {
            if (c is not (Collider or Collider2D)) continue;
            for (var t = c.Object.Transform; t != null; t = t.Parent)
            {
                var s = t.LocalScale;
                for (int i = 0; i < 3; i++)
                {
                    if (s[i] > 0 || !reported.Add(t.Object)) continue;
                    var path = t.Object.Path;
                    var shape = t.Object == c.Object ? $"its {c.GetType().Name}" : $"the {c.GetType().Name} of {c.Object.Path}";
                    problems.Add(new ContentProblem(display, path, null, $"scale[{i}]",
                        $"must be above 0 here, got {Number(s[i])}: {shape} cannot be mirrored or flattened"));
                }
                if (t == root.Transform) break;
            }
        }
    }

    /// <summary>First pass of a template file: its object tree, named after the file unless the root gives a name.</summary>
    public static (SceneObject? Root, ReadContext Ctx) BeginTemplate(TemplateSource source, string templateName,
        World world, List<ContentProblem> problems, ContentCounts counts)
    {
        var ctx = new ReadContext(source.File, world, problems, counts, templateName);
        return (CreateObject(source.Root, null, "", 0, ctx, defaultName: templateName, null, ""), ctx);
    }

    /// <summary>Second pass: component fields, once every object (and every template) exists.</summary>
    public static void SetPendingFields(ReadContext ctx)
    {
        foreach (var pending in ctx.Pending)
        {
            var layers = pending.Layers;
            for (int i = 0; i < layers.Count; i++)
            {
                var (scope, json, at) = layers[i];
                int later = i + 1;
                scope.Values.SetFields(json, pending.Component, pending.Component.GetType(), at,
                    skip: name => name is "class" or "enabled" || GivenLater(layers, later, name));
            }
            // Checked where its fields were last given; a plain instance was checked with its template already.
            var (lastScope, _, lastAt) = layers[^1];
            if (pending.Component is IContentCheck check && (layers.Count > 1 || lastScope.Parent == null))
                foreach (var (field, problem) in check.CheckContent()) lastScope.Problem(lastAt with { Field = field }, problem);
        }
        ctx.Pending.Clear();
    }

    static bool GivenLater(List<(ReadContext Scope, JsonElement Json, Where At)> layers, int from, string name)
    {
        for (int j = from; j < layers.Count; j++)
            if (layers[j].Json.TryGetProperty(name, out _)) return true;
        return false;
    }

    /// <param name="exp">The instance being built around this object, if any, with the overrides that reach into it.</param>
    /// <param name="rel">The object's path from that instance's root ("" for the root).</param>
    static SceneObject? CreateObject(JsonElement e, Transform? parent, string parentPath, int position, ReadContext ctx, string? defaultName,
        Expansion? exp, string rel, string? instanceName = null)
    {
        string Placeholder() => parentPath.Length == 0 ? $"[{position}]" : $"{parentPath}/[{position}]";
        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Problem(new Where(Placeholder(), null, null), $"expected an object, got {ValueReader.Got(e)}");
            return null;
        }
        if (e.TryGetProperty("template", out var templateJson))
            return CreateInstance(e, templateJson, parent, parentPath, position, ctx, defaultName, exp, rel, instanceName);

        string? name = defaultName;
        if (e.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String && nameJson.GetString()!.Length > 0) name = nameJson.GetString();
            else { ctx.Problem(new Where(Placeholder(), null, "name"), $"expected a name, got {ValueReader.Got(nameJson)}"); name = null; }
        }
        else if (name == null) ctx.Problem(new Where(Placeholder(), null, null), "an object needs a \"name\"");
        var path = name == null ? Placeholder() : parentPath.Length == 0 ? name : parentPath + "/" + name;

        var obj = ctx.World.CreateDetached(instanceName ?? name ?? $"[{position}]");
        if (parent != null) obj.Transform.SetParent(parent, false);
        ctx.Register(path, obj);
        ctx.Counts.Objects++;
        exp?.AddPath(rel);
        var overrides = exp?.At(rel);

        JsonElement? components = null, children = null;
        bool ok = true;
        foreach (var p in ctx.Values.Members(e, new Where(path, null, null), ref ok))
        {
            var at = new Where(path, null, p.Name);
            switch (p.Name)
            {
                case "name": break;
                case "components": components = p.Value; break;
                case "children": children = p.Value; break;
                default:
                    if (SetObjectKey(p, obj, at, ctx.Values)) break;
                    var near = NearestName.Find(p.Name, ObjectKeys);
                    ctx.Problem(at, near == null ? $"unknown key (an object has {string.Join(", ", ObjectKeys)})" : $"unknown key{NearestName.Hint(near)}");
                    break;
            }
        }
        if (overrides != null)
            foreach (var entry in overrides) entry.SetObjectKeys(obj);

        var made = new List<PendingFields>();
        if (components is JsonElement list) CreateComponents(list, obj, path, 0, ctx, made);
        if (overrides != null)
            foreach (var entry in overrides)
            {
                entry.OverrideComponents(made);
                entry.AddComponents(obj, made);
            }
        if (children is JsonElement kids) CreateChildren(kids, obj, path, 0, ctx, exp, rel);
        if (overrides != null)
            foreach (var entry in overrides) entry.AddChildren(obj);
        return obj;
    }

    /// <summary>An object's "components" array, numbered on from <paramref name="first"/>; each one made joins <paramref name="made"/>.</summary>
    static void CreateComponents(JsonElement list, SceneObject obj, string path, int first, ReadContext ctx, List<PendingFields> made)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            ctx.Problem(new Where(path, null, "components"), $"expected an array, got {ValueReader.Got(list)}");
            return;
        }
        int i = first;
        foreach (var c in list.EnumerateArray())
            if (CreateComponent(c, obj, path, i++, ctx) is { } pending) made.Add(pending);
    }

    /// <summary>An object's "children" array, numbered on from <paramref name="first"/>, inside the instance <paramref name="exp"/> if any.</summary>
    static void CreateChildren(JsonElement kids, SceneObject obj, string path, int first, ReadContext ctx, Expansion? exp, string rel)
    {
        if (kids.ValueKind != JsonValueKind.Array)
        {
            ctx.Problem(new Where(path, null, "children"), $"expected an array, got {ValueReader.Got(kids)}");
            return;
        }
        int i = first;
        foreach (var child in kids.EnumerateArray())
        {
            var childRel = exp == null ? null : ChildRel(rel, child, ctx);
            CreateObject(child, obj.Transform, path, i++, ctx, defaultName: null, childRel == null ? null : exp, childRel ?? "");
        }
    }

    /// <summary>A child's path from the instance root, or null when it has no usable name (then no override can reach it).</summary>
    static string? ChildRel(string rel, JsonElement child, ReadContext ctx)
    {
        var name = NameOf(child, ctx.World, null);
        return name == null ? null : rel.Length == 0 ? name : rel + "/" + name;
    }

    /// <summary>The name an object will take: its "name", else for an instance its template root's, else the default.</summary>
    internal static string? NameOf(JsonElement e, World world, string? defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty("name", out var n))
            return n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0 ? n.GetString() : null;
        if (defaultName != null) return defaultName;
        if (e.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is ['$', .. var templateName]
            && world.Templates.Source(templateName) is { } source)
            return NameOf(source.Root, world, templateName);
        return null;
    }

    /// <summary>tag, layer, active, position, rotation, scale: set on the object; false for any other key.</summary>
    internal static bool SetObjectKey(JsonProperty p, SceneObject obj, in Where at, ValueReader values)
    {
        switch (p.Name)
        {
            case "tag": if (values.Read(p.Value, typeof(string), at, out var tag) && tag != null) obj.Tag = (string)tag; return true;
            case "layer": if (values.Read(p.Value, typeof(int), at, out var layer)) obj.Layer = (int)layer!; return true;
            case "active": if (values.Read(p.Value, typeof(bool), at, out var active)) obj.SetActive((bool)active!); return true;
            case "position":
                if (values.Read(p.Value, typeof(Vector3), at, out var pos) && PositionInRange((Vector3)pos!, at, values)) obj.Transform.LocalPosition = (Vector3)pos!;
                return true;
            case "rotation": if (values.Read(p.Value, typeof(Quaternion), at, out var rot)) obj.Transform.LocalRotation = (Quaternion)rot!; return true;
            case "scale":
                if (p.Value.ValueKind == JsonValueKind.Number)
                {
                    if (values.ReadFloat(p.Value, at, out var uniform) && ScaleInRange(uniform, at, values)) obj.Transform.LocalScale = new Vector3(uniform);
                }
                else if (values.Read(p.Value, typeof(Vector3), at, out var scale))
                {
                    var v = (Vector3)scale!;
                    bool ok = ScaleInRange(v.X, at.Index(0), values) & ScaleInRange(v.Y, at.Index(1), values) & ScaleInRange(v.Z, at.Index(2), values);
                    if (ok) obj.Transform.LocalScale = v;
                }
                return true;
            default: return false;
        }
    }

    // Far past any diorama: such a number is a typing slip, and float positions there lose their centimetres.
    static bool PositionInRange(Vector3 v, in Where at, ValueReader values)
    {
        bool ok = true;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(v[i]) <= ObjectDomains.MaxPosition) continue;
            values.Problem(at.Index(i), $"must be from -{ObjectDomains.MaxPosition} to {ObjectDomains.MaxPosition}, got {Number(v[i])}");
            ok = false;
        }
        return ok;
    }

    // A huge scale is a slip; a zero or negative one is checked where it matters, on colliders (CheckColliderScales).
    static bool ScaleInRange(float s, in Where at, ValueReader values)
    {
        if (MathF.Abs(s) <= ObjectDomains.MaxScale) return true;
        values.Problem(at, $"must be from -{ObjectDomains.MaxScale} to {ObjectDomains.MaxScale}, got {Number(s)}");
        return false;
    }

    static string Number(float f) => ((double)f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    internal static PendingFields? CreateComponent(JsonElement e, SceneObject obj, string path, int position, ReadContext ctx)
    {
        var placeholder = $"component {position}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Problem(new Where(path, placeholder, null), $"expected {{ \"class\": \"Name\", fields... }}, got {ValueReader.Got(e)}");
            return null;
        }
        if (!e.TryGetProperty("class", out var classJson) || classJson.ValueKind != JsonValueKind.String)
        {
            ctx.Problem(new Where(path, placeholder, null), "a component needs a \"class\" (its class name)");
            return null;
        }
        var className = classJson.GetString()!;
        var type = ComponentTypes.Find(className, out var problem);
        if (type == null)
        {
            ctx.Problem(new Where(path, null, null), problem!);
            return null;
        }
        Component component;
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex)
        {
            ctx.Problem(new Where(path, className, null), $"cannot make a {className}: {(ex.InnerException ?? ex).Message}");
            return null;
        }
        var at = new Where(path, className, null);
        SetEnabled(e, component, at, ctx.Values);
        obj.AddComponent(component);
        ctx.Counts.Components++;
        var pending = new PendingFields(component, ctx, e, at);
        ctx.Pending.Add(pending);
        return pending;
    }

    internal static void SetEnabled(JsonElement e, Component component, in Where at, ValueReader values)
    {
        if (e.TryGetProperty("enabled", out var enabled) && values.Read(enabled, typeof(bool), at.Member("enabled"), out var flag))
            component.Enabled = (bool)flag!;
    }
}
