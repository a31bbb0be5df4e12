using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>
/// Setters of one value of a component's field (a number, a flag, or one channel of a vector or colour),
/// compiled once per class, field and channel so that an animation writing them every frame neither boxes
/// nor reflects.
/// </summary>
internal static class FieldChannels
{
    static readonly ConcurrentDictionary<(Type, string, int), Action<object, float>?> Setters = new();

    /// <summary>The channel's index: x/r 0, y/g 1, z/b 2, w/a 3; -1 for none; -2 for a name that is no channel.</summary>
    public static int Channel(string name) => name switch
    {
        "" => -1,
        "x" or "r" => 0,
        "y" or "g" => 1,
        "z" or "b" => 2,
        "w" or "a" => 3,
        _ => -2,
    };

    /// <summary>A setter of that field's channel; null with a reason when the field or channel does not fit.</summary>
    public static Action<object, float>? Find(Type type, string fieldName, int channel, out string? problem)
    {
        problem = null;
        var field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (field == null || field.IsInitOnly || field.IsLiteral)
        {
            problem = $"{type.Name} has no field \"{fieldName}\" to animate";
            return null;
        }
        var ft = field.FieldType;
        int channels = ft == typeof(Vector2) ? 2 : ft == typeof(Vector3) ? 3 : ft == typeof(Vector4) || ft == typeof(Color) ? 4 : 0;
        bool scalar = ft == typeof(float) || ft == typeof(double) || ft == typeof(int) || ft == typeof(bool);
        if (scalar && channel != -1) { problem = $"{type.Name}.{fieldName} holds one value: it takes no channel"; return null; }
        if (channels > 0 && (channel < 0 || channel >= channels)) { problem = $"{type.Name}.{fieldName} needs a channel ({(ft == typeof(Color) ? "r, g, b or a" : "x, y" + (channels > 2 ? ", z" : "") + (channels > 3 ? " or w" : ""))})"; return null; }
        if (!scalar && channels == 0) { problem = $"{type.Name}.{fieldName} is a {ft.Name}; an animation drives numbers, flags, vectors and colours"; return null; }
        return Setters.GetOrAdd((type, fieldName, channel), static key => Compile(key.Item1, key.Item2, key.Item3));
    }

    static Action<object, float> Compile(Type type, string fieldName, int channel)
    {
        var field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        var owner = Expression.Parameter(typeof(object), "owner");
        var value = Expression.Parameter(typeof(float), "value");
        var member = Expression.Field(Expression.Convert(owner, type), field);
        var ft = field.FieldType;
        Expression written =
            ft == typeof(float) ? value
            : ft == typeof(double) ? Expression.Convert(value, typeof(double))
            : ft == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int))
            : ft == typeof(bool) ? Expression.GreaterThanOrEqual(value, Expression.Constant(0.5f))
            : Expression.Call(typeof(FieldChannels).GetMethod(nameof(With), BindingFlags.Static | BindingFlags.NonPublic, [ft, typeof(int), typeof(float)])!,
                member, Expression.Constant(channel), value);
        return Expression.Lambda<Action<object, float>>(Expression.Assign(member, written), owner, value).Compile();
    }

    static Vector2 With(Vector2 v, int channel, float value) { v[channel] = value; return v; }
    static Vector3 With(Vector3 v, int channel, float value) { v[channel] = value; return v; }
    static Vector4 With(Vector4 v, int channel, float value) { v[channel] = value; return v; }

    internal static Color With(Color c, int channel, float value) => channel switch
    {
        0 => c with { r = value },
        1 => c with { g = value },
        2 => c with { b = value },
        _ => c with { a = value },
    };
}
