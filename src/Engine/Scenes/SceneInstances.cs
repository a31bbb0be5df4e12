/*
 * Builds the objects of a template instance and layers over them what the surrounding files write.
 * CreateInstance checks the instance's JSON, gathers its own keys and its "overrides" as
 * OverrideEntry objects, adds the entries of the enclosing Expansion that reach inside, and passes
 * the template's root to CreateObject with a new Expansion and ReadContext. Nested instances
 * repeat this, so entries travel inward and the paths made travel outward. An entry keeps the
 * scope of the file that wrote it, so its problems are reported there. Entries must be gathered
 * before the build, and checked for a missing target only after it.
 */
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>A template's file as read: what every instance of it is built from.</summary>
internal sealed record TemplateSource(string File, JsonElement Root);

/// <summary>
/// Instances: { "template": "$Name", "name", "position", "rotation", "scale", "active", "tag", "layer",
/// "components" (extra), "children" (extra), "overrides": { "Path/From/Root": { "position": ..., "Class": { "field": value } } } }.
/// The template's objects are built again from its file, in a scope of their own; overrides are layered over what the
/// template sets, the file around an instance having the last word.
/// </summary>
internal static partial class SceneReader
{
    static readonly string[] InstanceKeys = { "template", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides" };
    /// <summary>
    /// Keys of the instance itself that are not written over the template's root.
    /// OverrideComponents also recognises an instance's own entry by this very set object, so an
    /// equal copy would not do.
    /// </summary>
    static readonly HashSet<string> NotOverrides = new(StringComparer.Ordinal) { "template", "name", "overrides" };
    static readonly HashSet<string> None = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns null, with the problem reported, when the name or template is unusable. The rel
    /// argument is this instance's path inside exp, the instance being built around it; exp is null
    /// when there is none.
    /// </summary>
    static SceneObject? CreateInstance(JsonElement e, JsonElement templateJson, Transform? parent, string parentPath, int position,
        ReadContext ctx, string? defaultName, Expansion? exp, string rel, string? instanceName)
    {
        // Stands in for the path while no usable name is known: the third child of Cart, at
        // position 2, is "Cart/[2]".
        var placeholder = parentPath.Length == 0 ? $"[{position}]" : $"{parentPath}/[{position}]";
        var named = SceneReader.NameOf(e, ctx.World, defaultName);
        var path = named == null ? placeholder : parentPath.Length == 0 ? named : parentPath + "/" + named;

        // A bad name does not return at once, so template problems of the same instance are
        // reported in the same pass.
        bool ok = true;
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(InstanceKeys, p.Name) < 0)
            {
                var near = NearestName.Find(p.Name, InstanceKeys);
                ctx.Problem(new Where(path, null, p.Name),
                    near == null ? $"unknown key (an instance has {string.Join(", ", InstanceKeys)})" : $"unknown key{NearestName.Hint(near)}");
            }
        if (e.TryGetProperty("name", out var nameJson) && nameJson.ValueKind != JsonValueKind.String || named?.Length == 0)
        {
            ctx.Problem(new Where(placeholder, null, "name"), $"expected a name, got {ValueReader.Got(nameJson)}");
            ok = false;
        }

        // The pattern strips the leading "$": "$Cart" gives "Cart", while "Cart" and a bare "$"
        // are both refused.
        if (templateJson.ValueKind != JsonValueKind.String || templateJson.GetString() is not ['$', .. var templateName] || templateName.Length == 0)
        {
            ctx.Problem(new Where(path, null, "template"), $"expected a template \"$Name\", got {ValueReader.Got(templateJson)}");
            return null;
        }
        var source = ctx.World.Templates.Source(templateName);
        if (source == null)
        {
            ctx.Problem(new Where(path, null, "template"),
                $"no template named \"{templateName}\"{NearestName.Hint(NearestName.Find(templateName, ctx.World.Templates.SourceNames))}");
            return null;
        }
        // Checked before anything is built, as a template that reaches itself would recurse
        // without end. Reversed, the chain reads from the outside in, for example "$A > $B > $A".
        var chain = ctx.TemplateChain().ToList();
        if (chain.Contains(templateName))
        {
            chain.Reverse();
            ctx.Problem(new Where(path, null, "template"),
                $"template \"{templateName}\" would contain itself ({string.Join(" > ", chain.Append(templateName).Select(n => "$" + n))})");
            return null;
        }
        if (!ok || named == null) return null;

        // What this instance writes over its template: its own keys on the root, then each "overrides" entry.
        var own = new List<OverrideEntry> { new(ctx, path, exp, rel, e, NotOverrides) };
        if (e.TryGetProperty("overrides", out var overridesJson))
        {
            if (overridesJson.ValueKind != JsonValueKind.Object)
                ctx.Problem(new Where(path, null, "overrides"), $"expected {{ \"Path/From/Root\": {{ ... }} }}, got {ValueReader.Got(overridesJson)}");
            else
            {
                bool unique = true;
                foreach (var p in ctx.Values.Members(overridesJson, new Where(path, null, "overrides"), ref unique))
                {
                    // "." addresses the instance's root, whose path is the empty string everywhere
                    // below.
                    var key = p.Name == "." ? "" : p.Name;
                    var where = key.Length == 0 ? path : path + "/" + key;
                    if (p.Value.ValueKind != JsonValueKind.Object)
                    {
                        ctx.Problem(new Where(where, null, null), $"an override is {{ \"position\": ..., \"Class\": {{ \"field\": value }} }}, got {ValueReader.Got(p.Value)}");
                        continue;
                    }
                    own.Add(new OverrideEntry(ctx, where, exp, Join(rel, key), p.Value, None) { Key = key });
                }
            }
        }
        // The instance's own entries go in before those from the enclosing instance, so each
        // path's list runs from the innermost file to the outermost.
        var byPath = new Dictionary<string, List<OverrideEntry>>(StringComparer.Ordinal);
        foreach (var entry in own) Add(byPath, entry.Key, entry);
        if (exp != null)
            foreach (var (below, entry) in exp.Below(rel)) Add(byPath, below, entry);

        var inner = new Expansion(templateName, byPath, exp, rel);
        var rootName = SceneReader.NameOf(source.Root, ctx.World, templateName) ?? templateName;
        // From here on paths start again at the template's root, and problems in the template's
        // objects belong to the template's file. The path and rootName tie that scope to the place
        // of the instance.
        var scope = new ReadContext(ctx, source.File, templateName, path, rootName);
        // The empty rel marks the template's root. A name passed in by the caller wins over the
        // one written on this instance.
        var obj = CreateObject(source.Root, parent, "", 0, scope, defaultName: templateName, inner, "", instanceName ?? named);

        // Only entries written here are checked; those from further out are checked by the
        // CreateInstance call that made them. The suggestion draws on Paths, which the build has
        // just filled, leaving out the root's empty path.
        foreach (var entry in own)
            if (!entry.Found)
                ctx.Problem(new Where(entry.ScopePath, null, null),
                    $"no such object in template \"${templateName}\"{NearestName.Hint(NearestName.Find(entry.Key, inner.Paths.Where(p => p.Length > 0)))}");
        return obj;
    }

    static void Add(Dictionary<string, List<OverrideEntry>> byPath, string key, OverrideEntry entry)
    {
        if (!byPath.TryGetValue(key, out var list)) byPath[key] = list = new(1);
        list.Add(entry);
    }

    /// <summary>
    /// An empty part means the root and adds no slash: "Cart" and "" give "Cart", "Cart" and
    /// "Wheel" give "Cart/Wheel".
    /// </summary>
    static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + "/" + b;

    /// <summary>One instance being built: the overrides reaching into it by path from its root, and the paths it made.</summary>
    internal sealed class Expansion
    {
        public readonly string TemplateName;
        /// <summary>
        /// Keyed by path from this instance's root, with exact case; the order within a list is the
        /// order of layering.
        /// </summary>
        readonly Dictionary<string, List<OverrideEntry>> _overrides;
        readonly Expansion? _parent;
        readonly string _pathInParent;
        public readonly List<string> Paths = new();

        public Expansion(string templateName, Dictionary<string, List<OverrideEntry>> overrides, Expansion? parent, string pathInParent)
        {
            TemplateName = templateName; _overrides = overrides; _parent = parent; _pathInParent = pathInParent;
        }

        public List<OverrideEntry>? At(string rel) => _overrides.TryGetValue(rel, out var list) ? list : null;

        /// <summary>
        /// Each path is also recorded in every enclosing instance, as seen from there: "Wheel" in
        /// an instance at "Cart" becomes "Cart/Wheel" one level out. This lets outer files get
        /// suggestions for objects deep inside.
        /// </summary>
        public void AddPath(string rel)
        {
            Paths.Add(rel);
            _parent?.AddPath(Join(_pathInParent, rel));
        }

        /// <summary>The overrides reaching an instance nested at <paramref name="rel"/>, by path from its root.</summary>
        public IEnumerable<(string Below, OverrideEntry Entry)> Below(string rel)
        {
            foreach (var (key, list) in _overrides)
            {
                // With rel "Cart", the key "Cart/Wheel" yields "Wheel" and "Cart" yields the root.
                // The slash in the prefix keeps "Cartridge" from matching.
                string? below = rel.Length == 0 ? key
                    : key == rel ? ""
                    : key.StartsWith(rel + "/", StringComparison.Ordinal) ? key[(rel.Length + 1)..] : null;
                if (below != null)
                    foreach (var entry in list) yield return (below, entry);
            }
        }
    }

    /// <summary>What one file writes over one object of an instance: object keys, component fields, extra components and children.</summary>
    internal sealed class OverrideEntry
    {
        /// <summary>Where it was written: that file's scope, the object's path there, and the instance that scope is itself building.</summary>
        readonly ReadContext _scope;
        public readonly string ScopePath;
        readonly Expansion? _scopeExp;
        readonly string _scopeRel;
        readonly JsonElement _json;
        readonly List<JsonProperty> _members;
        readonly HashSet<string> _skip;
        /// <summary>The path from the root of the instance it was written on.</summary>
        public string Key { get; init; } = "";
        /// <summary>
        /// Set once the entry meets an object. Below passes on the same entry object, not a copy,
        /// so a match deep in a nested instance is seen by the call that wrote the entry.
        /// </summary>
        public bool Found { get; private set; }

        public OverrideEntry(ReadContext scope, string scopePath, Expansion? scopeExp, string scopeRel, JsonElement json, HashSet<string> skip)
        {
            _scope = scope; ScopePath = scopePath; _scopeExp = scopeExp; _scopeRel = scopeRel; _json = json; _skip = skip;
            bool unique = true;
            _members = scope.Values.Members(json, new Where(scopePath, null, null), ref unique); // a key given twice is reported here, once
        }

        IEnumerable<JsonProperty> Keys() => _members.Where(p => !_skip.Contains(p.Name));

        /// <summary>
        /// Marks the entry as found even if it holds no keys. "name" can only arrive from an
        /// "overrides" entry, since an instance's own name is skipped.
        /// </summary>
        public void SetObjectKeys(SceneObject obj)
        {
            Found = true;
            foreach (var p in Keys())
            {
                var at = new Where(ScopePath, null, p.Name);
                if (p.Name == "name") _scope.Problem(at, "an override cannot rename an object of its template");
                else SetObjectKey(p, obj, at, _scope.Values);
            }
        }

        /// <summary>Every other key names a component of the object ("Class", or "Class[1]" where it has several) and layers fields over it.</summary>
        public void OverrideComponents(List<PendingFields> made)
        {
            if (ReferenceEquals(_skip, NotOverrides)) return; // an instance's own keys: any other key was reported as unknown
            foreach (var p in Keys())
            {
                if (Array.IndexOf(ObjectKeys, p.Name) >= 0) continue;
                var (className, index) = SplitIndex(p.Name);
                // Compares the exact class name, so a base class name does not match. An index
                // counts within these matches, in the order the components were made.
                var matches = made.Where(m => m.Component.GetType().Name == className).ToList();
                var at = new Where(ScopePath, p.Name, null);
                if (matches.Count == 0)
                {
                    var have = made.Select(m => m.Component.GetType().Name).Distinct().ToList();
                    // Object keys are offered too, because a misspelt "positon" also ends up here
                    // as a supposed component name.
                    var near = NearestName.Find(p.Name, have.Concat(ObjectKeys));
                    _scope.Problem(at, $"the object has no such component{(have.Count == 0 ? "" : $" (it has {string.Join(", ", have)})")}{NearestName.Hint(near)}");
                    continue;
                }
                if (index == null && matches.Count > 1)
                {
                    _scope.Problem(at, $"the object has {matches.Count} {className} components; name one as {className}[0] to {className}[{matches.Count - 1}]");
                    continue;
                }
                // The lower bound matters because "Ball[-1]" parses as a valid integer.
                if (index is { } i && (i < 0 || i >= matches.Count))
                {
                    _scope.Problem(at, $"the object has {matches.Count} {className} component{(matches.Count == 1 ? "" : "s")}");
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    _scope.Problem(at, $"expected {{ \"field\": value, ... }}, got {ValueReader.Got(p.Value)}");
                    continue;
                }
                // Without an index there is exactly one match here. The enabled state is set now,
                // while the fields are only queued as a layer, with the scope they were written
                // in.
                var pending = matches[index ?? 0];
                SetEnabled(p.Value, pending.Component, at, _scope.Values);
                pending.Layers.Add((_scope, p.Value, at));
            }
        }

        /// <summary>
        /// For "Ball[1]" the bracket is at 4 and the length is 7, so one character is parsed,
        /// giving ("Ball", 1). A key whose brackets hold no integer stays whole and is later
        /// reported as an unknown component.
        /// </summary>
        static (string ClassName, int? Index) SplitIndex(string key)
        {
            int open = key.LastIndexOf('[');
            if (open > 0 && key.EndsWith(']') && int.TryParse(key.AsSpan(open + 1, key.Length - open - 2), out var i)) return (key[..open], i);
            return (key, null);
        }

        /// <summary>Extra components join <paramref name="made"/>, so overrides written further out reach them too.</summary>
        public void AddComponents(SceneObject obj, List<PendingFields> made)
        {
            if (!_json.TryGetProperty("components", out var list) || _skip.Contains("components")) return;
            // Positions continue after the components the object already has.
            CreateComponents(list, obj, ScopePath, obj.Components.Count, _scope, made);
        }

        public void AddChildren(SceneObject obj)
        {
            if (!_json.TryGetProperty("children", out var kids) || _skip.Contains("children")) return;
            // Passes the expansion and path of the file that wrote the children, not of the
            // template instance they are added to, because they belong to that file's own tree.
            CreateChildren(kids, obj, ScopePath, obj.Transform.ChildCount, _scope, _scopeExp, _scopeRel);
        }
    }
}
