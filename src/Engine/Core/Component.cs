using System.Collections;
using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. Life, in the order it happens:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when its object first exists active in a scene, before anything else runs on it.</item>
/// <item><see cref="OnEnabled"/>: every time it becomes active and enabled.</item>
/// <item><see cref="OnStarted"/>: once, before its first frame update, after every creation of the same load or clone.
///   A component whose object is already marked for destruction never starts.</item>
/// <item><see cref="OnStep"/>: every fixed physics step, before the step is simulated; contact and trigger handlers follow the step.</item>
/// <item><see cref="OnFrame"/>, then <see cref="OnLateFrame"/>: every frame. While the world is paused and this component
///   stands still (see <see cref="WorldPause"/>), neither runs: <see cref="WhilePaused"/> does instead.</item>
/// <item><see cref="OnDisabled"/>: every time it stops being active and enabled (also just before destruction);
///   the subscriptions it made with <see cref="Listen"/> are removed right after.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// Destruction is deferred: handlers of the current physics step still run on a destroyed component.
/// </summary>
public abstract class Component
{
    internal SceneObject? _object;
    internal bool _created, _started, _enabledCalled, _destroyRequested, _destroyed;
    internal bool _enabled = true;
    internal List<Routine>? _routines;
    List<(IHandlerList Event, Delegate Handler, Lifetime Lifetime)>? _listens;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public string Name => Object.Name;
    public GameClock Time => World.Time;
    public Logger Log => World.Log;
    public InputState Input => World.Input;
    public GameRandom Random => World.Random;

    GameRandom? _actorRandom;
    ActorStreams? _actorStreams;

    /// <summary>
    /// The draws of a level's actor (a ship, a truck, a fox): on a run with actor streams (the daily challenge) each
    /// actor draws from its own, so shots elsewhere do not change what it does; otherwise the world's draws.
    /// </summary>
    public GameRandom ActorRandom
    {
        get
        {
            var streams = World.ActorStreams;
            if (streams == null) return World.Random;
            if (_actorStreams != streams) { _actorRandom = streams.For(this); _actorStreams = streams; }
            return _actorRandom!;
        }
    }

    /// <summary>True once destroyed, or once destruction has been asked for this frame.</summary>
    public bool IsDestroyed => _destroyed;
    public bool IsDestroyRequested => _destroyRequested || (_object?.IsDestroyRequested ?? false);

    /// <summary>Enabled flag of the component itself; it runs only while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _object is { ActiveInHierarchy: true } && !_destroyed;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    /// <summary>In place of a frame update while it stands still in a pause (<paramref name="seconds"/>: the frame's time), for one that keeps a clock of its own.</summary>
    protected internal virtual void WhilePaused(float seconds) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Contact and trigger reports (this and the handlers below), delivered after each physics step, once the step
    /// is simulated, to the active, enabled components of both sides, in a stable order. Inside one, a handler may:
    /// <list type="bullet">
    /// <item>Clone: the copy is created and enabled at once; its bodies and colliders are simulated from the next
    ///   step (which may be a later step of this frame) and it hears that step's reports; it starts before this
    ///   frame's per-frame updates, so its own per-step updates begin in the next frame.</item>
    /// <item>Destroy (either side): takes effect at the end of the frame. Every report already found for this
    ///   step is still delivered, to the destroyed object too; its bodies and colliders leave the simulation
    ///   before the next step, and their partners hear the exit then.</item>
    /// <item>Hide (either side): at once. Its components hear no more reports of this step; its colliders leave
    ///   the simulation now.</item>
    /// <item>Add or remove a body or collider, or change one: the shapes are re-formed before the next step.
    ///   A component added here hears the reports delivered after it was added.</item>
    /// <item>Load a scene with <see cref="World.LoadScene"/>: the change takes effect at the end of the frame,
    ///   so later steps of this frame still run in the current scene. <see cref="World.LoadSceneNow"/> is for
    ///   between frames only.</item>
    /// </list>
    /// A <see cref="Contact"/> is valid only during the call (it is pooled): copy what you keep.
    /// </summary>
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContactEnter2D(Contact2D contact) { }

    // Conveniences that read like the game's own words.
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class => Object.GetComponentInChildren<T>(includeHidden);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Clone(template, position, rotation, parent);
    public SceneObject Clone(SceneObject template, Transform? parent = null) => World.Clone(template, parent);
    public void Destroy(SceneObject? obj) => obj?.Destroy();
    public void Destroy(Component? component) => component?.DestroyComponent();
    public void DestroyComponent() => World.RequestDestroy(this);
    public SceneObject? FindObject(string name) => World.Find(name);

    // Timed routines.
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Routines.StopAll(this);

    // Subscriptions owned by this component: each is removed by itself at the end of its lifetime (by default
    // when the component is disabled or destroyed), so a component listens from where it calls Listen (usually
    // OnEnabled) without unsubscribing.
    public void Listen(ClassEvent e, Action handler, Lifetime lifetime = Lifetime.WhileEnabled)
    {
        if (lifetime == Lifetime.FirstCall)
        {
            Action? once = null;
            once = () => { Disown(e, once!); handler(); };
            Own(e, once, lifetime);
        }
        else Own(e, handler, lifetime);
    }

    public void Listen<T>(ClassEvent<T> e, Action<T> handler, Lifetime lifetime = Lifetime.WhileEnabled)
    {
        if (lifetime == Lifetime.FirstCall)
        {
            Action<T>? once = null;
            once = a => { Disown(e, once!); handler(a); };
            Own(e, once, lifetime);
        }
        else Own(e, handler, lifetime);
    }

    public void Listen<T1, T2>(ClassEvent<T1, T2> e, Action<T1, T2> handler, Lifetime lifetime = Lifetime.WhileEnabled)
    {
        if (lifetime == Lifetime.FirstCall)
        {
            Action<T1, T2>? once = null;
            once = (a, b) => { Disown(e, once!); handler(a, b); };
            Own(e, once, lifetime);
        }
        else Own(e, handler, lifetime);
    }

    /// <summary>Stops listening early. A <see cref="Lifetime.FirstCall"/> subscription goes by itself and is not found here.</summary>
    public void Unlisten(ClassEvent e, Action handler) => Disown(e, handler);
    public void Unlisten<T>(ClassEvent<T> e, Action<T> handler) => Disown(e, handler);
    public void Unlisten<T1, T2>(ClassEvent<T1, T2> e, Action<T1, T2> handler) => Disown(e, handler);

    void Own<TDelegate>(HandlerList<TDelegate> e, TDelegate handler, Lifetime lifetime) where TDelegate : Delegate
    {
        e.Subscribe(handler);
        (_listens ??= new()).Add((e, handler, lifetime));
    }

    void Disown<TDelegate>(HandlerList<TDelegate> e, TDelegate handler) where TDelegate : Delegate
    {
        e.Unsubscribe(handler);
        if (_listens == null) return;
        for (int i = _listens.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_listens[i].Event, e) && _listens[i].Handler.Equals(handler)) { _listens.RemoveAt(i); return; }
    }

    /// <summary>Removes the subscriptions made with <see cref="Listen"/> that end here: on disable those that last while enabled, on destroy all.</summary>
    internal void DropListens(bool destroyed)
    {
        if (_listens == null) return;
        for (int i = _listens.Count - 1; i >= 0; i--)
        {
            if (!destroyed && _listens[i].Lifetime == Lifetime.UntilDestroyed) continue;
            _listens[i].Event.Remove(_listens[i].Handler);
            _listens.RemoveAt(i);
        }
    }

    // Delayed calls of this component's own parameterless operations, by name.
    public void CallLater(string operation, float delaySeconds) => World.DelayedCalls.Schedule(this, operation, delaySeconds);
    public void CancelCall(string operation) => World.DelayedCalls.Cancel(this, operation);
    public void CancelAllCalls() => World.DelayedCalls.CancelAll(this);
    public bool IsCallPending(string operation) => World.DelayedCalls.IsPending(this, operation);

    public override string ToString() => _object == null ? GetType().Name : $"{_object.Path} ({GetType().Name})";
}
