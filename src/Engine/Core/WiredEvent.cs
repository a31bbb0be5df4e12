using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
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

    // The binding: the component found, the compiled operation and the converted argument, kept while the
    // target's component list is unchanged, so a call held down every frame finds and converts nothing.
    [NonSerialized] internal Component? _bound;
    [NonSerialized] internal Action<Component, object?>? _invoker;
    [NonSerialized] internal object? _boundArgument;
    [NonSerialized] internal SceneObject? _boundTarget;
    [NonSerialized] internal int _boundVersion;

    public override string ToString() => $"{target?.Path ?? "<none>"}.{component}.{operation}";
}

/// <summary>
/// A designer-wired list of component operations, set in the scene, fired in order with one call
/// (a button's click, the aim pad's press and release). Missing targets are skipped.
/// Each call binds its component and operation at its first use, to a compiled delegate shared by every
/// component of that class, and binds again only when the target's components change.
/// </summary>
public sealed class WiredEvent : ICloneData
{
    static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();
    static readonly ConcurrentDictionary<MethodInfo, Action<Component, object?>> Invokers = new();

    public List<WiredCall> calls = new();
    /// <summary>Listeners added by code, called after the wired ones.</summary>
    readonly List<Action> _codeListeners = new();
    /// <summary>What <see cref="Invoke"/> walks: made again only when the listeners change, so a listener may add or remove listeners.</summary>
    Action[]? _listenerSnapshot;

    public int Count => calls.Count + _codeListeners.Count;
    public void AddListener(Action listener) { _codeListeners.Add(listener); _listenerSnapshot = null; }
    public void RemoveListener(Action listener) { if (_codeListeners.Remove(listener)) _listenerSnapshot = null; }

    public void Add(SceneObject target, string componentClass, string operation, object? argument = null) =>
        calls.Add(new WiredCall { target = target, component = componentClass, operation = operation, argument = argument });

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            var target = call.target;
            if (!target.IsAlive()) continue;
            var comp = call._bound;
            if (comp == null || comp._destroyed || call._boundTarget != target || call._boundVersion != target._componentVersion)
            {
                comp = Bind(call, target);
                if (comp == null) continue;
            }
            try { call._invoker!(comp, call._boundArgument); }
            catch (Exception e) { comp.Log.Error($"wired call {call} failed: {e}"); }
        }
        if (_codeListeners.Count > 0)
        {
            var listeners = _listenerSnapshot ??= _codeListeners.ToArray();
            foreach (var l in listeners) l();
        }
    }

    /// <summary>Finds the call's component and operation; null (and nothing bound) when either is missing.</summary>
    static Component? Bind(WiredCall call, SceneObject target)
    {
        call._bound = null;
        var comp = FindComponent(target, call.component);
        if (comp == null) return null;
        var method = Resolve(comp.GetType(), call.operation, call.argument == null ? 0 : 1);
        if (method == null) { comp.Log.Error($"wired call {call}: no such operation"); return null; }
        object? argument = null;
        if (call.argument != null)
        {
            try { argument = ConvertArgument(call.argument, method.GetParameters()[0].ParameterType); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                comp.Log.Error($"wired call {call} failed: its argument {call.argument} does not fit: {e.Message}");
                return null;
            }
        }
        call._invoker = Invoker(method);
        call._boundArgument = argument;
        call._bound = comp;
        call._boundTarget = target;
        call._boundVersion = target._componentVersion;
        return comp;
    }

    /// <summary>The operation compiled once and shared: the argument is ignored by an operation without a parameter.</summary>
    internal static Action<Component, object?> Invoker(MethodInfo method) => Invokers.GetOrAdd(method, Compile);

    /// <summary>(component, argument) => ((Class)component).Operation((Parameter)argument), its result dropped.</summary>
    static Action<Component, object?> Compile(MethodInfo method)
    {
        var comp = Expression.Parameter(typeof(Component), "component");
        var arg = Expression.Parameter(typeof(object), "argument");
        var parameters = method.GetParameters();
        var args = parameters.Length == 0
            ? Array.Empty<Expression>()
            : new Expression[] { Expression.Convert(arg, parameters[0].ParameterType) };
        Expression body = Expression.Call(Expression.Convert(comp, method.DeclaringType!), method, args);
        if (method.ReturnType != typeof(void)) body = Expression.Block(typeof(void), body);
        return Expression.Lambda<Action<Component, object?>>(body, comp, arg).Compile();
    }

    public static Component? FindComponent(SceneObject target, string className)
    {
        var list = target._components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.GetType().Name == className && !c.IsDestroyed) return c;
        }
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
