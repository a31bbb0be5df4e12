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

/// <summary>What one file's reading shares: its name for messages, the world, the problems found so far and its objects by path.</summary>
internal sealed class ReadContext
{
    public readonly string File;
    public readonly World World;
    public readonly List<ContentProblem> Problems;
    public readonly ObjectIndex Index = new();
    public readonly ContentCounts Counts;
    public readonly ValueReader Values;
    /// <summary>Components waiting for their fields: set once every object of the file exists, so references can point anywhere in it.</summary>
    public readonly List<(Component Component, JsonElement Json, Where At)> Pending = new();

    public ReadContext(string file, World world, List<ContentProblem> problems, ContentCounts counts)
    {
        File = file; World = world; Problems = problems; Counts = counts;
        Values = new ValueReader(this);
    }

    public void Problem(in Where at, string message) => Problems.Add(new ContentProblem(File, at.ObjectPath, at.Component, at.Field, message));
}

/// <summary>How much was read: for the validator's summary.</summary>
public sealed class ContentCounts
{
    public int Scenes, Templates, Objects, Components;
}

/// <summary>
/// Builds object trees from scene and template files in two passes: first every object and component
/// (so that every path exists), then the component fields, references included.
/// </summary>
internal static class SceneReader
{
    static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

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
        foreach (var p in top.EnumerateObject())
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
            var root = CreateObject(item, null, "", i++, ctx, defaultName: null);
            if (root != null) roots.Add(root);
        }
        SetPendingFields(ctx);
        return roots;
    }

    /// <summary>First pass of a template file: its object tree, named after the file unless the root gives a name.</summary>
    public static (SceneObject? Root, ReadContext Ctx, JsonDocument? Doc) BeginTemplate(string fullPath, string display, string templateName,
        World world, List<ContentProblem> problems, ContentCounts counts)
    {
        var ctx = new ReadContext(display, world, problems, counts);
        var doc = ContentFiles.Parse(fullPath, display, problems);
        if (doc == null) return (null, ctx, null);
        return (CreateObject(doc.RootElement, null, "", 0, ctx, defaultName: templateName), ctx, doc);
    }

    /// <summary>Second pass: component fields, once every object (and every template) exists.</summary>
    public static void SetPendingFields(ReadContext ctx)
    {
        foreach (var (component, json, at) in ctx.Pending)
        {
            ctx.Values.SetFields(json, component, component.GetType(), at, skip: static name => name is "class" or "enabled");
            if (component is IContentCheck check)
                foreach (var (field, problem) in check.CheckContent()) ctx.Problem(at with { Field = field }, problem);
        }
        ctx.Pending.Clear();
    }

    static SceneObject? CreateObject(JsonElement e, Transform? parent, string parentPath, int position, ReadContext ctx, string? defaultName)
    {
        string Placeholder() => parentPath.Length == 0 ? $"[{position}]" : $"{parentPath}/[{position}]";
        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Problem(new Where(Placeholder(), null, null), $"expected an object, got {ValueReader.Got(e)}");
            return null;
        }
        string? name = defaultName;
        if (e.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String && nameJson.GetString()!.Length > 0) name = nameJson.GetString();
            else { ctx.Problem(new Where(Placeholder(), null, "name"), $"expected a name, got {ValueReader.Got(nameJson)}"); name = null; }
        }
        else if (name == null) ctx.Problem(new Where(Placeholder(), null, null), "an object needs a \"name\"");
        var path = name == null ? Placeholder() : parentPath.Length == 0 ? name : parentPath + "/" + name;

        var obj = ctx.World.CreateDetached(name ?? $"[{position}]");
        if (parent != null) obj.Transform.SetParent(parent, false);
        ctx.Index.Add(path, obj);
        ctx.Counts.Objects++;

        var values = ctx.Values;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        JsonElement? components = null, children = null;
        foreach (var p in e.EnumerateObject())
        {
            var at = new Where(path, null, p.Name);
            if (!seen.Add(p.Name)) { ctx.Problem(at, "given twice"); continue; }
            switch (p.Name)
            {
                case "name": break;
                case "tag": if (values.Read(p.Value, typeof(string), at, out var tag) && tag != null) obj.Tag = (string)tag; break;
                case "layer": if (values.Read(p.Value, typeof(int), at, out var layer)) obj.Layer = (int)layer!; break;
                case "active": if (values.Read(p.Value, typeof(bool), at, out var active)) obj.SetActive((bool)active!); break;
                case "position": if (values.Read(p.Value, typeof(Vector3), at, out var pos)) obj.Transform.LocalPosition = (Vector3)pos!; break;
                case "rotation": if (values.Read(p.Value, typeof(Quaternion), at, out var rot)) obj.Transform.LocalRotation = (Quaternion)rot!; break;
                case "scale":
                    if (p.Value.ValueKind == JsonValueKind.Number) obj.Transform.LocalScale = new Vector3((float)p.Value.GetDouble());
                    else if (values.Read(p.Value, typeof(Vector3), at, out var scale)) obj.Transform.LocalScale = (Vector3)scale!;
                    break;
                case "components": components = p.Value; break;
                case "children": children = p.Value; break;
                default:
                    var near = NearestName.Find(p.Name, ObjectKeys);
                    ctx.Problem(at, near == null ? $"unknown key (an object has {string.Join(", ", ObjectKeys)})" : $"unknown key{NearestName.Hint(near)}");
                    break;
            }
        }
        if (components is JsonElement list)
        {
            if (list.ValueKind != JsonValueKind.Array) ctx.Problem(new Where(path, null, "components"), $"expected an array, got {ValueReader.Got(list)}");
            else
            {
                int i = 0;
                foreach (var c in list.EnumerateArray()) CreateComponent(c, obj, path, i++, ctx);
            }
        }
        if (children is JsonElement kids)
        {
            if (kids.ValueKind != JsonValueKind.Array) ctx.Problem(new Where(path, null, "children"), $"expected an array, got {ValueReader.Got(kids)}");
            else
            {
                int i = 0;
                foreach (var child in kids.EnumerateArray()) CreateObject(child, obj.Transform, path, i++, ctx, defaultName: null);
            }
        }
        return obj;
    }

    static void CreateComponent(JsonElement e, SceneObject obj, string path, int position, ReadContext ctx)
    {
        var placeholder = $"component {position}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Problem(new Where(path, placeholder, null), $"expected {{ \"class\": \"Name\", fields... }}, got {ValueReader.Got(e)}");
            return;
        }
        if (!e.TryGetProperty("class", out var classJson) || classJson.ValueKind != JsonValueKind.String)
        {
            ctx.Problem(new Where(path, placeholder, null), "a component needs a \"class\" (its class name)");
            return;
        }
        var className = classJson.GetString()!;
        var type = ComponentTypes.Find(className, out var problem);
        if (type == null)
        {
            ctx.Problem(new Where(path, null, null), problem!);
            return;
        }
        Component component;
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex)
        {
            ctx.Problem(new Where(path, className, null), $"cannot make a {className}: {(ex.InnerException ?? ex).Message}");
            return;
        }
        var at = new Where(path, className, null);
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (ctx.Values.Read(enabled, typeof(bool), at.Member("enabled"), out var flag)) component.Enabled = (bool)flag!;
        }
        obj.AddComponent(component);
        ctx.Counts.Components++;
        ctx.Pending.Add((component, e, at));
    }
}
