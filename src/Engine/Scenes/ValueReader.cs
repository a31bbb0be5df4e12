/*
 * Converts parsed JSON into typed .NET values and writes them into fields by reflection. Read is
 * the hub: it picks a reader by the wanted type, and the readers for arrays, lists, dictionaries
 * and data call back into it for their parts, so nested content recurses. SetFields drives it for
 * components and data objects: it finds the field, refuses run-time state, reads the value, checks
 * its domain and then stores it. A mismatch is added to the problem list of the shared ReadContext
 * and comes back as false, so reading goes on and one pass can report several problems. References
 * are looked up in that context's object index, so a component's fields must be read after the
 * objects they point to are registered.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace FruitVolley.Engine;

/// <summary>
/// A data class that stands for an entry of a content file rather than for code (a material, a texture): unknown
/// keys are reported as keys of <see cref="What"/>, listing the known ones.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class ContentEntryAttribute(string what) : Attribute
{
    /// <summary>
    /// A noun phrase that must fit two messages: after "expected" and before "has" with the list of
    /// keys.
    /// </summary>
    public string What { get; } = what;
}

/// <summary>Where in a file a value sits: the object's path, the component, the field (with any [index] or .member below it).</summary>
internal readonly record struct Where(string ObjectPath, string? Component, string? Field)
{
    /// <summary>
    /// Appends to the field path: "position" becomes "position[1]". A null Field counts as empty
    /// text, giving "[1]".
    /// </summary>
    public Where Index(int i) => this with { Field = Field + $"[{i}]" };
    /// <summary>
    /// Without a field yet, the name starts the path and takes no dot; below "clips[0]" the member
    /// "tracks" gives "clips[0].tracks".
    /// </summary>
    public Where Member(string name) => this with { Field = Field == null ? name : Field + "." + name };
}

/// <summary>
/// Turns a JSON value into a value of a field's type: numbers, booleans, strings, enums by member name, vectors,
/// colours, arrays and lists, [Serializable] data, curves, references to objects and components ("@Path"),
/// templates ("$Name"), assets by name and wired events. Every mismatch becomes a problem; nothing throws.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// The scope whose index resolves "@" paths and whose file name goes on problems. A template
    /// instance has a scope and reader of its own, so the same path text can mean different objects
    /// in two readers.
    /// </summary>
    readonly ReadContext _ctx;

    /// <summary>
    /// Runs inside the ReadContext constructors, before they have set Pending, so it may store the
    /// context but must not use it yet.
    /// </summary>
    public ValueReader(ReadContext ctx) => _ctx = ctx;

    /// <summary>
    /// Records and returns; the caller still has to return false or clear its own ok flag, or the
    /// bad value would count as read.
    /// </summary>
    public void Problem(in Where at, string message) =>
        _ctx.Problems.Add(new ContentProblem(_ctx.File, at.ObjectPath, at.Component, at.Field, message));

    /// <summary>
    /// Words for the "got ..." end of a message. A short array on one line is quoted as written, a
    /// longer one is given by its length; strings keep their quotes because the raw JSON text is
    /// used.
    /// </summary>
    public static string Got(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => e.GetRawText() is { Length: <= 40 } raw && !raw.Contains('\n') ? raw : $"an array of {e.GetArrayLength()}",
        _ => Shorten(e.GetRawText()),
    };

    /// <summary>
    /// The cut keeps the limit of 40: 37 characters and three dots.
    /// </summary>
    static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>Reads <paramref name="e"/> as a <paramref name="type"/>; false (with the problem recorded) when it does not fit.</summary>
    public bool Read(JsonElement e, Type type, in Where at, out object? value)
    {
        // Null until a reader succeeds, so the early returns below hand out null. A true result
        // can also carry null, when the JSON null is accepted.
        value = null;
        // A nullable field takes JSON null as its value; anything else is read as the type inside,
        // so float? follows the same rules as float.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            type = underlying;
        }
        // Comes before the type tests, so null clears a string, list, reference or asset field. A
        // plain value type goes on to its own reader and gets a mismatch there.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return true;

        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
            Problem(at, $"expected a string, got {Got(e)}");
            return false;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            Problem(at, $"expected true or false, got {Got(e)}");
            return false;
        }
        if (IsNumber(type)) return ReadNumber(e, type, at, out value);
        if (type.IsEnum) return ReadEnum(e, type, at, out value);
        // Set runs after ReadFloats has succeeded, so the indexes into the array are in range and
        // a failed read leaves the value null.
        if (type == typeof(Vector2)) return ReadFloats(e, 2, "[x, y]", at, out var f2) && Set(out value, new Vector2(f2[0], f2[1]));
        if (type == typeof(Vector3)) return ReadFloats(e, 3, "[x, y, z]", at, out var f3) && Set(out value, new Vector3(f3[0], f3[1], f3[2]));
        if (type == typeof(Vector4)) return ReadFloats(e, 4, "[x, y, z, w]", at, out var f4) && Set(out value, new Vector4(f4[0], f4[1], f4[2], f4[3]));
        // Three numbers here, not the four of a quaternion: the file gives angles and
        // Euler.ToQuaternion makes the rotation.
        if (type == typeof(Quaternion))
            return ReadFloats(e, 3, "Euler angles [x, y, z] in degrees", at, out var q) && Set(out value, Euler.ToQuaternion(q[0], q[1], q[2]));
        if (type == typeof(Color)) return ReadColor(e, at, out value);
        if (type == typeof(SceneObject) || type == typeof(Transform) || type.IsSubclassOf(typeof(Component)))
            return ReadReference(e, type, at, out value);
        // An interface field takes the reference path when the text starts with "@" or "$". Other
        // text goes on, since the asset library may handle the interface by name; if it does not,
        // the interface message near the end is reached.
        if (type.IsInterface && e.ValueKind == JsonValueKind.String && e.GetString() is ['@' or '$', ..])
            return ReadReference(e, type, at, out value);
        if (type == typeof(WiredEvent)) return ReadWiredEvent(e, at, out value);
        if (type == typeof(Curve)) return ReadCurve(e, at, out value);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(e, type.GetElementType()!, at, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type, at, out value);
        // HasWorld must be tested first, because the World getter throws for a file read without
        // one. Standing before the data test, this makes a type the asset library handles be given
        // by name even if it is also [Serializable].
        if (!type.IsValueType && _ctx.HasWorld && _ctx.World.Assets.Handles(type)) return ReadAsset(e, type, at, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(e, type, at, out value);
        if (IsDataType(type)) return ReadData(e, type, at, out value);
        if (type.IsInterface)
        {
            Problem(at, $"expected a reference \"@Path/To/Object\", got {Got(e)}");
            return false;
        }
        // Reached by types with no reader, such as a dictionary whose keys are not strings.
        Problem(at, $"fields of type {TypeName(type)} cannot be set from scene files");
        return false;
    }

    /// <summary>
    /// Its constant true lets a conversion stand after &amp;&amp; in a single return expression,
    /// with the value assigned on the way.
    /// </summary>
    static bool Set(out object? value, object made) { value = made; return true; }

    /// <summary>
    /// Gives readable names for messages: the runtime name of a list of floats is List`1, which is
    /// cut at the backtick and becomes "List&lt;Single&gt;"; an int array becomes "Int32[]".
    /// </summary>
    public static string TypeName(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>"
        : type.IsArray ? TypeName(type.GetElementType()!) + "[]"
        : type.Name;

    // ------------------------------------------------------------------ numbers, enums, vectors, colours

    static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Meaningful just for types that IsNumber accepts: it tests for the two floating types and
    /// calls the rest whole.
    /// </summary>
    static bool IsWhole(Type t) => t != typeof(float) && t != typeof(double);

    /// <summary>
    /// Floating types go through double; whole types go through decimal, which holds the full long
    /// and ulong ranges exactly, and the final conversion then checks the target's own range.
    /// </summary>
    bool ReadNumber(JsonElement e, Type type, in Where at, out object? value)
    {
        value = null;
        bool whole = IsWhole(type);
        if (e.ValueKind != JsonValueKind.Number)
        {
            Problem(at, $"expected {(whole ? "a whole number" : "a number")}, got {Got(e)}");
            return false;
        }
        if (!whole)
        {
            // A literal too big for a double reads as infinity; too big for a float it would become one.
            double d = e.GetDouble();
            // 1e39 is a finite double but above the largest float (about 3.4e38), so it is refused
            // for a float field and accepted for a double one.
            if (!double.IsFinite(d) || (type == typeof(float) && Math.Abs(d) > float.MaxValue))
            {
                Problem(at, $"{e.GetRawText()} is out of range for {type.Name}");
                return false;
            }
            // The cast to object keeps a float boxed as a float. Without it both arms would become
            // double, and reflection refuses to store a boxed double in a float field.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        decimal n;
        // Long covers most input and ulong the values above its maximum. What is left is a number
        // with a fraction or exponent, such as 5.0 or 1e3, or one too large for both.
        if (e.TryGetInt64(out var l)) n = l;
        else if (e.TryGetUInt64(out var u)) n = u;
        else
        {
            double d = e.GetDouble();
            // 2.5 fails the floor test, while 1e3 passes as 1000. The size limit also stops
            // infinity and keeps the cast to decimal below from overflowing.
            if (d != Math.Floor(d) || Math.Abs(d) > 1e19)
            {
                // The two ways to fail get different words: too large for a whole value, not whole
                // for a fraction.
                Problem(at, Math.Abs(d) > 1e19 && d == Math.Floor(d) ? $"{e.GetRawText()} is out of range for {type.Name}" : $"expected a whole number, got {e.GetRawText()}");
                return false;
            }
            n = (decimal)d;
        }
        try
        {
            // Throws OverflowException when the number does not fit: 300 for a byte field or -1
            // for a uint becomes an out-of-range problem. Nothing is rounded, as n is whole by
            // now.
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            Problem(at, $"{e.GetRawText()} is out of range for {type.Name}");
            return false;
        }
    }

    bool ReadEnum(JsonElement e, Type type, in Where at, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse also understands numbers in text, so "2" would otherwise pass as the
            // member with that value. Text starting with a digit or a sign is turned away before
            // it gets there.
            bool numeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');
            // Member names must match in case. TryParse also joins names parted by commas: "A, B"
            // may give a value that is no member, which is accepted for a [Flags] enum and refused
            // for others.
            if (!numeric && Enum.TryParse(type, s, ignoreCase: false, out var parsed)
                && (Enum.IsDefined(type, parsed!) || type.IsDefined(typeof(FlagsAttribute), false)))
            {
                value = parsed;
                return true;
            }
        }
        Problem(at, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Got(e)}");
        return false;
    }

    /// <summary>A finite number that fits a float; false with the problem recorded otherwise.</summary>
    public bool ReadFloat(JsonElement e, in Where at, out float f)
    {
        // Stays 0 on failure. ReadFloats relies on that when it goes on past a bad element.
        f = 0;
        if (e.ValueKind != JsonValueKind.Number)
        {
            Problem(at, $"expected a number, got {Got(e)}");
            return false;
        }
        double d = e.GetDouble();
        // The same limits as ReadNumber uses for a float, tested before the cast, so the result is
        // finite.
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
        {
            Problem(at, $"{e.GetRawText()} is out of range for Single");
            return false;
        }
        f = (float)d;
        return true;
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, <paramref name="shape"/> describing it ("[x, y, z]").</summary>
    public bool ReadFloats(JsonElement e, int count, string shape, in Where at, out float[] floats) =>
        ReadFloats(e, count, count, shape, at, out floats);

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> finite numbers; a number out of range is named by its index.</summary>
    public bool ReadFloats(JsonElement e, int min, int max, string shape, in Where at, out float[] floats)
    {
        // Empty when the shape is wrong; of full length, with 0 in the bad places, when a number
        // is out of range. Both return false, so test the result before indexing.
        floats = Array.Empty<float>();
        // Kinds are checked for the whole array first. After this, range is the one thing that can
        // fail in the loop, and it gets a message with its own index.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max
            || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            Problem(at, $"expected {shape}, got {Got(e)}");
            return false;
        }
        floats = new float[e.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // &= does not short-circuit, so the loop goes on after a bad number and [1e39, 0,
            // 1e39] yields two problems, at [0] and [2].
            ok &= ReadFloat(item, at.Index(i), out floats[i]);
            i++;
        }
        return ok;
    }

    bool ReadColor(JsonElement e, in Where at, out object? value)
    {
        value = null;
        // The declared type Color selects the typed overload below; with an object here the method
        // would call itself.
        if (!ReadColor(e, at, out Color c)) return false;
        value = c;
        return true;
    }

    /// <summary>A colour as every content file writes it: "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public bool ReadColor(JsonElement e, in Where at, out Color color)
    {
        // Both accepted forms fall through to the one message at the end when they do not match,
        // so hex text that fails to parse is reported there too.
        color = default;
        if (e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('#') && Color.TryParseHex(e.GetString()!, out color))
            return true;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4 && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            // ReadFloats has already named the number that is out of range, so no second message
            // is added.
            if (!ReadFloats(e, 3, 4, "[r, g, b, a]", at, out var c)) return false;
            // Three numbers mean an opaque colour: alpha becomes 1.
            color = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            return true;
        }
        Problem(at, $"expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], got {Got(e)}");
        return false;
    }

    // ------------------------------------------------------------------ references

    /// <summary>"@Path/To/Object" (an object of this file) or "$Template", then the object, its transform or its component of the field's type.</summary>
    bool ReadReference(JsonElement e, Type type, in Where at, out object? value)
    {
        value = null;
        // Must come before the index and the templates are used: reading World in such a file
        // would throw.
        if (!_ctx.HasWorld)
        {
            Problem(at, "this file cannot refer to objects or templates");
            return false;
        }
        // A value that is not a string becomes null, which matches neither list pattern and so
        // ends in the "expected a reference" message.
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : null;
        SceneObject? target;
        string named;
        if (text is ['@', ..])
        {
            // ResolvePath has recorded the reason already. The path goes in without its "@", as
            // the index holds bare paths.
            if (!ResolvePath(text[1..], at, out target)) return false;
            // Kept for the missing-component message at the end, so that it quotes the reference
            // as the file wrote it.
            named = $"\"{text}\"";
        }
        else if (text is ['$', ..])
        {
            target = _ctx.World.Templates.Get(text[1..]);
            if (target == null)
            {
                Problem(at, $"no template named \"{text[1..]}\"");
                return false;
            }
            named = $"template \"{text}\"";
        }
        else
        {
            Problem(at, $"expected a reference \"@Path/To/Object\" or a template \"$Name\", got {Got(e)}");
            return false;
        }
        if (type == typeof(SceneObject)) { value = target; return true; }
        if (type == typeof(Transform)) { value = target!.Transform; return true; }
        // The lookup is by the field's type, which may be an interface, since Read sends those
        // here too.
        value = target!.GetComponent(type);
        if (value != null) return true;
        Problem(at, $"{named} has no {type.Name} component");
        return false;
    }

    /// <summary>
    /// Succeeds for exactly one match. Sibling objects may share a name and thus a path; then the
    /// reference is refused, with the count, instead of one of them being picked.
    /// </summary>
    bool ResolvePath(string path, in Where at, out SceneObject? target)
    {
        target = null;
        var found = _ctx.Index.Lookup(path);
        if (found.Count == 1) { target = found[0]; return true; }
        Problem(at, found.Count == 0 ? $"no object at \"@{path}\"" : $"\"@{path}\" is the path of {found.Count} objects; a reference needs one");
        return false;
    }

    // ------------------------------------------------------------------ wired events

    /// <summary>[{ "target": "@Path", "component": "Class", "operation": "Name", "argument": constant? }, ...]</summary>
    bool ReadWiredEvent(JsonElement e, in Where at, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Problem(at, $"expected a list of calls [{{\"target\", \"component\", \"operation\"}}], got {Got(e)}");
            return false;
        }
        // Handed out even when a call was bad, holding just the good ones; the false result tells
        // the caller not to use it. An empty list is valid and gives an event without calls.
        var wired = new WiredEvent();
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index moves on for bad calls too, so a later problem names the call's place in
            // the file.
            var here = at.Index(i++);
            if (ReadWiredCall(item, here, out var call)) wired.calls.Add(call!);
            else ok = false;
        }
        value = wired;
        return ok;
    }

    /// <summary>
    /// Checks in the order the parts depend on each other: keys, target object, component on that
    /// object, operation on that class, argument for that operation. From the target on, the first
    /// failure ends the call, because the later checks need its result.
    /// </summary>
    bool ReadWiredCall(JsonElement e, in Where at, out WiredCall? call)
    {
        call = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(at, $"expected a call {{\"target\", \"component\", \"operation\"}}, got {Got(e)}");
            return false;
        }
        JsonElement? target = null, component = null, operation = null, argument = null;
        bool ok = true;
        foreach (var p in Members(e, at, ref ok))
        {
            switch (p.Name)
            {
                case "target": target = p.Value; break;
                case "component": component = p.Value; break;
                case "operation": operation = p.Value; break;
                case "argument": argument = p.Value; break;
                default: Problem(at.Member(p.Name), "unknown key (a call has target, component, operation and argument)"); ok = false; break;
            }
        }
        // Lists each missing key before giving up, so one run reports them together; the return
        // after it is what makes the null-forgiving reads below valid.
        foreach (var (key, given) in new[] { ("target", target), ("component", component), ("operation", operation) })
            if (given == null) { Problem(at, $"missing \"{key}\""); ok = false; }
        if (!ok) return false;

        // A wired target has to be an object of the file, so the "$Name" form that ReadReference
        // takes is refused here.
        if (target!.Value.ValueKind != JsonValueKind.String || target.Value.GetString() is not ['@', ..])
        {
            Problem(at.Member("target"), $"expected a reference \"@Path/To/Object\", got {Got(target.Value)}");
            return false;
        }
        if (!ResolvePath(target.Value.GetString()![1..], at.Member("target"), out var obj)) return false;
        if (component!.Value.ValueKind != JsonValueKind.String)
        {
            Problem(at.Member("component"), $"expected a component class name, got {Got(component.Value)}");
            return false;
        }
        var className = component.Value.GetString()!;
        var type = ComponentTypes.Find(className, out var classProblem);
        if (type == null) { Problem(at.Member("component"), classProblem!); return false; }
        // The component found is not kept: this proves that the object has one, while the call
        // stores the object and the class name.
        if (WiredEvent.FindComponent(obj!, className) == null)
        {
            Problem(at.Member("component"), $"\"{target.Value.GetString()}\" has no {className} component");
            return false;
        }
        if (operation!.Value.ValueKind != JsonValueKind.String)
        {
            Problem(at.Member("operation"), $"expected an operation name, got {Got(operation.Value)}");
            return false;
        }
        var opName = operation.Value.GetString()!;
        // An explicit null counts as no argument, just like a missing key, so the operation is
        // then looked up with no parameters.
        bool hasArgument = argument is { ValueKind: not JsonValueKind.Null };
        var method = WiredEvent.Resolve(type, opName, hasArgument ? 1 : 0);
        if (method == null)
        {
            Problem(at.Member("operation"), $"{className} has no public operation \"{opName}\" taking {(hasArgument ? "one argument" : "no arguments")}");
            return false;
        }
        object? constant = null;
        if (hasArgument)
        {
            // Index 0 is there because the method was resolved for one argument.
            var parameter = method.GetParameters()[0].ParameterType;
            // Tested before Read, which would also accept references, assets and lists for a
            // parameter of such a type.
            if (!IsConstantType(parameter))
            {
                Problem(at.Member("argument"), $"{className}.{opName} takes a {TypeName(parameter)}; a wired argument must be a number, boolean, string or enum");
                return false;
            }
            // Reading by the parameter's type fixes the type of the stored constant: 3 for a float
            // parameter is kept as a float, not as an int.
            if (!Read(argument!.Value, parameter, at.Member("argument"), out constant)) return false;
        }
        call = new WiredCall { target = obj, component = className, operation = opName, argument = constant };
        return true;
    }

    /// <summary>
    /// Types are compared exactly, so a nullable parameter such as int? is not a constant type.
    /// </summary>
    static bool IsConstantType(Type t) => t == typeof(string) || t == typeof(bool) || IsNumber(t) || t.IsEnum;

    // ------------------------------------------------------------------ curves

    /// <summary>[[time, value], [time, value, inTangent, outTangent], {"time", "value", "inTangent", "outTangent"}, ...]; keys without tangents get smooth ones.</summary>
    bool ReadCurve(JsonElement e, in Where at, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Problem(at, $"expected a list of keys [time, value(, inTangent, outTangent)], got {Got(e)}");
            return false;
        }
        var keys = new List<(float t, float v, float? inT, float? outT)>();
        bool ok = true;
        int i = 0;
        foreach (var k in e.EnumerateArray())
        {
            var here = at.Index(i++);
            if (ReadKey(k, here, out var key)) keys.Add(key);
            else ok = false;
        }
        // One bad key drops the whole curve, since the missing key would change the smooth
        // tangents of its neighbours.
        if (!ok) return false;
        // The file may list keys in any order, but SmoothTangent takes the entries beside a key as
        // its neighbours in time. Keys with equal times have no promised order among themselves.
        keys.Sort((a, b) => a.t.CompareTo(b.t));
        var curve = new Curve();
        for (int k = 0; k < keys.Count; k++)
        {
            // Each side is filled in separately: a key giving just inTangent keeps it and gets the
            // smooth slope for its outTangent.
            float smooth = SmoothTangent(keys, k);
            curve.AddKey(new CurveKey(keys[k].t, keys[k].v, keys[k].inT ?? smooth, keys[k].outT ?? smooth));
        }
        value = curve;
        return true;
    }

    /// <summary>
    /// The slope of the line between the keys on either side. For (0, 0), (1, 2), (3, 3) the middle
    /// key gets (3 - 0) / 3 = 1.
    /// </summary>
    static float SmoothTangent(List<(float t, float v, float? inT, float? outT)> keys, int k)
    {
        // At the ends the key stands in for its missing neighbour, so the first key of that
        // example gets 2 / 1 = 2 and the last 1 / 2 = 0.5.
        int a = Math.Max(k - 1, 0), b = Math.Min(k + 1, keys.Count - 1);
        float dt = keys[b].t - keys[a].t;
        // A lone key is its own neighbour on both sides, giving dt 0; that case, and neighbours at
        // one time, get a flat tangent instead of a division by zero.
        return dt > 0 ? (keys[b].v - keys[a].v) / dt : 0f;
    }

    bool ReadKey(JsonElement k, in Where at, out (float t, float v, float? inT, float? outT) key)
    {
        key = default;
        // Three numbers match neither length and fall to the last message: an array gives both
        // tangents or none. To give just one, a key must be written as an object.
        if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() is 2 or 4 && k.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            if (!ReadFloats(k, 2, 4, "[time, value]", at, out var f)) return false;
            key = f.Length == 2 ? (f[0], f[1], null, null) : (f[0], f[1], f[2], f[3]);
            return true;
        }
        if (k.ValueKind == JsonValueKind.Object)
        {
            float? time = null, val = null, inT = null, outT = null;
            bool ok = true;
            foreach (var p in Members(k, at, ref ok))
            {
                if (p.Name is not ("time" or "value" or "inTangent" or "outTangent"))
                {
                    Problem(at.Member(p.Name), "unknown key (a key has time, value, inTangent and outTangent)");
                    ok = false;
                    continue;
                }
                // A bad number clears ok and goes on, so the remaining members are still checked.
                if (!ReadFloat(p.Value, at.Member(p.Name), out var number)) { ok = false; continue; }
                switch (p.Name)
                {
                    case "time": time = number; break;
                    case "value": val = number; break;
                    case "inTangent": inT = number; break;
                    // Can be nothing but outTangent, as the test above has turned other names
                    // away. A name added there needs a case here.
                    default: outT = number; break;
                }
            }
            // Asked only while nothing else was wrong: a "time" that failed to read is null as
            // well and would be reported a second time as missing.
            if (ok && (time == null || val == null)) { Problem(at, "a key needs \"time\" and \"value\""); ok = false; }
            if (!ok) return false;
            key = (time!.Value, val!.Value, inT, outT);
            return true;
        }
        Problem(at, $"expected a key [time, value] or [time, value, inTangent, outTangent], got {Got(k)}");
        return false;
    }

    // ------------------------------------------------------------------ arrays, lists, assets, data

    bool ReadArray(JsonElement e, Type element, in Where at, out object? value)
    {
        value = null;
        if (!ReadItems(e, element, at, out var items)) return false;
        // Built with the exact element type, which the field needs; the items are boxed values
        // that Read has already made to fit it. An empty JSON array gives an empty array, not
        // null.
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        value = array;
        return true;
    }

    bool ReadList(JsonElement e, Type listType, in Where at, out object? value)
    {
        value = null;
        if (!ReadItems(e, listType.GetGenericArguments()[0], at, out var items)) return false;
        // The count goes to the list's capacity constructor; the list itself starts empty and is
        // filled by Add.
        var list = (IList)Activator.CreateInstance(listType, items.Count)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    /// <summary>{ "name": value, ... } into a Dictionary&lt;string, T&gt;, each value read as a T.</summary>
    bool ReadDictionary(JsonElement e, Type type, in Where at, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(at, $"expected an object of values by name, got {Got(e)}");
            return false;
        }
        var element = type.GetGenericArguments()[1];
        var map = (IDictionary)Activator.CreateInstance(type)!;
        bool ok = true;
        foreach (var p in Members(e, at, ref ok))
        {
            // Members has removed repeated names, so no entry overwrites another. A bad value is
            // left out and the map returned is then partial, with false.
            if (Read(p.Value, element, at.Member(p.Name), out var v)) map[p.Name] = v;
            else ok = false;
        }
        value = map;
        return ok;
    }

    bool ReadItems(JsonElement e, Type element, in Where at, out List<object?> items)
    {
        items = new();
        if (e.ValueKind != JsonValueKind.Array)
        {
            Problem(at, $"expected an array, got {Got(e)}");
            return false;
        }
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad item is left out, which shifts those after it in the result; that is harmless
            // because ReadArray and ReadList discard the items on false. The index used in
            // messages still counts it.
            if (Read(item, element, at.Index(i++), out var v)) items.Add(v);
            else ok = false;
        }
        return ok;
    }

    bool ReadAsset(JsonElement e, Type type, in Where at, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.String)
        {
            Problem(at, $"expected the name of a {type.Name} asset, got {Got(e)}");
            return false;
        }
        var name = e.GetString()!;
        // Making an asset may throw; the catch turns that into a problem at this field so the rest
        // of the file is still read. A null result means the name is unknown and is reported
        // separately.
        try { value = _ctx.World.Assets.TryGet(type, name); }
        catch (Exception ex)
        {
            Problem(at, $"making {type.Name} asset \"{name}\" failed: {ex.Message}");
            return false;
        }
        if (value != null) return true;
        Problem(at, $"no {type.Name} asset named \"{name}\"");
        return false;
    }

    /// <summary>Plain [Serializable] classes and structs of our own (not the framework's), set field by field.</summary>
    public static bool IsDataType(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && type.Assembly != typeof(object).Assembly
        && !type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && !type.IsEnum;

    bool ReadData(JsonElement e, Type type, in Where at, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(at, type.GetCustomAttribute<ContentEntryAttribute>() is { } entry
                ? $"expected {entry.What}, an object of {string.Join(", ", KeyNames(type))}, got {Got(e)}"
                : $"expected an object with the fields of {type.Name}, got {Got(e)}");
            return false;
        }
        // Held as object so that a struct stays in one box: SetFields writes its fields into that
        // box, and the same box is returned as the value.
        object instance;
        // A private parameterless constructor will do. An exception thrown inside it arrives
        // wrapped, so the message is taken from the inner one when there is one.
        try { instance = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex)
        {
            Problem(at, $"cannot make a {type.Name}: {(ex.InnerException ?? ex).Message}");
            return false;
        }
        // Fields the JSON leaves out keep what the constructor or initialisers gave them.
        bool ok = SetFields(e, instance, type, at, skip: null);
        value = instance;
        return ok;
    }

    /// <summary>Sets each member of the JSON object on the field of that exact name; unknown and run-time-only fields are problems.</summary>
    public bool SetFields(JsonElement e, object target, Type type, in Where at, Func<string, bool>? skip)
    {
        // A problem with one member does not stop the others: good fields are written even when
        // the result is false, so the target may be partly filled.
        bool ok = true;
        foreach (var p in Members(e, at, ref ok))
        {
            // The second pass of SceneReader uses this to pass over "class" and "enabled", which
            // were handled when the component was made, and fields that a later layer gives. A
            // skipped value is not read, so it causes no problem of its own here.
            if (skip != null && skip(p.Name)) continue;
            var here = at.Member(p.Name);
            var field = FindField(type, p.Name);
            if (field == null)
            {
                // The hint is empty when no known name is close; a content entry then gets the
                // full list of its keys instead.
                var near = NearestName.Hint(NearestName.Find(p.Name, FieldNames(type)));
                Problem(here, type.GetCustomAttribute<ContentEntryAttribute>() is { } entry
                    ? near.Length > 0 ? "unknown key" + near : $"unknown key ({entry.What} has {string.Join(", ", KeyNames(type))})"
                    : $"{type.Name} has no field \"{p.Name}\"{near}");
                ok = false;
                continue;
            }
            // Reflection would write such a field without complaint, so it is refused here.
            // Components are judged by ComponentFields.Settable, other data by the two attributes
            // on the field.
            if (target is Component ? !ComponentFields.Settable(field)
                : field.IsDefined(typeof(RuntimeOnlyAttribute), false) || field.IsDefined(typeof(NonSerializedAttribute), false))
            {
                Problem(here, "run-time state; scene files cannot set it");
                ok = false;
                continue;
            }
            // Stored after both checks have passed, so a refused value leaves the field as it was.
            if (Read(p.Value, field.FieldType, here, out var v) && InDomain(field, v, here)) field.SetValue(target, v);
            else ok = false;
        }
        return ok;
    }

    /// <summary>
    /// The members of a JSON object, each name once: a name given again is a problem (the parser itself would keep
    /// both and a reader would silently use one of them).
    /// </summary>
    public List<JsonProperty> Members(JsonElement e, in Where at, ref bool ok)
    {
        // Returns a list because an iterator cannot take a ref parameter. The flag is only
        // lowered, so a caller can pass one that is already false.
        var members = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            // The first value stays and later ones are reported. Names are compared by exact case,
            // so "Time" beside "time" is not a repeat but, for a reader that knows one of them, an
            // unknown name.
            if (seen.Add(p.Name)) members.Add(p);
            else { Problem(at.Member(p.Name), "given twice"); ok = false; }
        }
        return members;
    }

    /// <summary>The field's declared domain (<see cref="DomainAttribute"/>), checked on the number or on every number of an array or list.</summary>
    bool InDomain(FieldInfo field, object? value, in Where at)
    {
        var domain = field.GetCustomAttribute<DomainAttribute>();
        // Null passes: a domain limits numbers and does not demand that a value be present.
        if (domain == null || value == null) return true;
        if (value is IList list)
        {
            bool ok = true;
            // Goes through the whole list without stopping, so each number outside the domain is
            // named by its index.
            for (int i = 0; i < list.Count; i++) ok &= InDomain(domain, list[i], at.Index(i));
            return ok;
        }
        return InDomain(domain, value, at);
    }

    bool InDomain(DomainAttribute domain, object? value, in Where at)
    {
        if (value is Vector2 or Vector3 or Vector4)
        {
            // Shorter vectors are widened with zeros to share one loop. The loop stops at n, or
            // the padding would be judged too: a Vector2 under a domain above 0 would fail on its
            // two added zeros.
            var v = value switch { Vector2 v2 => new Vector4(v2, 0, 0), Vector3 v3 => new Vector4(v3, 0), _ => (Vector4)value };
            int n = value is Vector2 ? 2 : value is Vector3 ? 3 : 4;
            bool ok = true;
            for (int i = 0; i < n; i++) ok &= InDomain(domain, v[i], at.Index(i));
            return ok;
        }
        // Strings, booleans and enums also implement IConvertible and must be let through by name,
        // or they would be converted and judged as numbers.
        if (value is not IConvertible number || value is string or bool || value.GetType().IsEnum) return true;
        double d = number.ToDouble(CultureInfo.InvariantCulture);
        if (domain.Accepts(d)) return true;
        // A float shown as a float: 1E-45, not the double it widens to.
        var shown = value is float f ? f.ToString("R", CultureInfo.InvariantCulture) : d.ToString("R", CultureInfo.InvariantCulture);
        Problem(at, $"must be {domain.Describe()}, got {shown}");
        return false;
    }

    /// <summary>The instance field of that exact name, public or private, on the class or a base below the engine's Component.</summary>
    static FieldInfo? FindField(Type type, string name)
    {
        // Reflection does not return a base class's private fields through a derived type, so the
        // classes are walked one by one. A derived field hides a base field of the same name, and
        // stopping at Component keeps the engine's own fields out of reach.
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            var f = k.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The field names, the base class's first, each class's in the order written.</summary>
    static IEnumerable<string> KeyNames(Type type)
    {
        // Inserting at the front turns the walk from derived to base around. Within a class the
        // fields are sorted by metadata token, because reflection promises no order of its own.
        var classes = new List<Type>();
        for (var k = type; k != null && k != typeof(object); k = k.BaseType) classes.Insert(0, k);
        return classes.SelectMany(k => k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name));
    }

    /// <summary>
    /// The candidates for the "did you mean" hint, gathered over the same classes that FindField
    /// searches, so a suggested name is one it can find.
    /// </summary>
    static IEnumerable<string> FieldNames(Type type)
    {
        // A component's run-time state is no hint: the file could not set it.
        bool component = type.IsSubclassOf(typeof(Component));
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!component || ComponentFields.Settable(f)) yield return f.Name;
    }
}
