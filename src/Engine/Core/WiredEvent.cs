using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>One listener of a wired event: an operation of a component on a target object, optionally with a constant argument.</summary>
[Serializable]
public sealed class WiredCall
{
    public SceneObject? target;
    /// <summary>The component's class name.</summary>
    public string component = "";
    public string operation = "";
    /// <summary>A constant argument (number, bool, string), or null for a parameterless operation.</summary>
    public object? argument;

    public override string ToString() => $"{target?.Path ?? "<none>"}.{component}.{operation}";
}

/// <summary>
/// A designer-wired list of component operations, set in the scene, fired in order with one call
/// (a button's click, the aim pad's press and release). Missing targets are skipped.
/// </summary>
public sealed class WiredEvent : ICloneData
{
    static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();

    public List<WiredCall> calls = new();
    /// <summary>Listeners added by code, called after the wired ones.</summary>
    [RuntimeOnly] readonly List<Action> _codeListeners = new();

    public int Count => calls.Count + _codeListeners.Count;
    public void AddListener(Action listener) => _codeListeners.Add(listener);
    public void RemoveListener(Action listener) => _codeListeners.Remove(listener);

    public void Add(SceneObject target, string componentClass, string operation, object? argument = null) =>
        calls.Add(new WiredCall { target = target, component = componentClass, operation = operation, argument = argument });

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (!call.target.IsAlive()) continue;
            var comp = FindComponent(call.target, call.component);
            if (comp == null || comp.IsDestroyed) continue;
            var method = Resolve(comp.GetType(), call.operation, call.argument == null ? 0 : 1);
            if (method == null) { comp.Log.Error($"wired call {call}: no such operation"); continue; }
            try
            {
                method.Invoke(comp, call.argument == null ? null : new[] { ConvertArgument(call.argument, method.GetParameters()[0].ParameterType) });
            }
            catch (TargetInvocationException e) { comp.Log.Error($"wired call {call} failed: {e.InnerException}"); }
        }
        if (_codeListeners.Count > 0)
            foreach (var l in _codeListeners.ToArray()) l();
    }

    public static Component? FindComponent(SceneObject target, string className)
    {
        foreach (var c in target.Components)
            if (c.GetType().Name == className && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>A public instance operation of that name taking that many arguments.</summary>
    public static MethodInfo? Resolve(Type type, string name, int argumentCount) => Methods.GetOrAdd((type, name, argumentCount), static key =>
        key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == key.Item2 && m.GetParameters().Length == key.Item3));

    static object? ConvertArgument(object value, Type type)
    {
        if (type.IsInstanceOfType(value)) return value;
        if (type.IsEnum) return value is string s ? Enum.Parse(type, s) : Enum.ToObject(type, Convert.ToInt32(value, CultureInfo.InvariantCulture));
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    public object CloneData(Func<object?, object?> remap)
    {
        var copy = new WiredEvent();
        foreach (var c in calls)
            copy.calls.Add(new WiredCall { target = (SceneObject?)remap(c.target), component = c.component, operation = c.operation, argument = c.argument });
        return copy;
    }
}
