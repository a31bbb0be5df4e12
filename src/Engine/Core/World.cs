namespace FruitVolley.Engine;

/// <summary>
/// The running game: every object, the clock, input, routines, delayed calls, scenes and the engine modules.
/// One frame, in order:
/// 1. input is read and pointer events are dispatched;
/// 2. zero or more fixed physics steps, each: per-step updates, the simulation, then its contact and trigger handlers;
/// 3. per-frame updates; 4. timed routines resume; 5. delayed calls whose time has come;
/// 6. late per-frame updates, then late module work (cameras, UI layout); 7. render;
/// 8. deferred destructions and scene changes take effect.
/// Components created since the last frame start before step 2 and again before step 3.
/// </summary>
public sealed partial class World : IDisposable
{
    readonly List<SceneObject> _objects = new();
    readonly List<Component> _stepList = new(), _frameList = new(), _lateList = new();
    readonly List<Component> _pendingStart = new();
    readonly List<object> _destroyQueue = new();
    readonly List<WorldModule> _modules = new();
    /// <summary>What the phases walk: replaced, never changed, when a module is added, so a module made mid-phase joins from the next phase on.</summary>
    WorldModule[] _phaseModules = Array.Empty<WorldModule>();
    long _nextOrder;
    /// <summary>Counts transform changes: each change is stamped with the next value.</summary>
    internal long _transformStamp;
    float _stepAccumulator;
    bool _disposed;

    public GameClock Time { get; } = new();
    /// <summary>Stops the scene's play while a panel that asks for it is open (see <see cref="WorldPause"/>).</summary>
    public WorldPause Pause { get; } = new();
    /// <summary>Objects brought into the world so far (created, cloned, loaded): shows a frame that made some even when as many went.</summary>
    public long ObjectsMade => _nextOrder;
    /// <summary>
    /// Components brought to life (an object shown for the first time brings its own) or destroyed so far: a
    /// frame that changes what is in play without making an object.
    /// </summary>
    public long ComponentsMadeOrGone { get; private set; }
    /// <summary>Objects in the world shown or hidden, and components switched on or off, so far (a ship going down, a panel opening, a fox knocked out of its walk).</summary>
    public long ObjectsShownOrHidden { get; private set; }
    public Logger Log { get; }
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public TemplateLibrary Templates { get; } = new();
    /// <summary>Where input comes from each frame: the window, or a script in headless runs.</summary>
    public IInputSource? InputSource { get; set; }
    /// <summary>Saved progress. Tests and headless runs may leave it in memory.</summary>
    public PersistentStore Store { get; set; }
    /// <summary>Size of the drawing surface in pixels (the UI canvas scales from 1280 x 720).</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1280, 720);

    public World(Logger? log = null, int seed = 0)
    {
        Log = log ?? new Logger();
        Assets.Log = Log;
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Store = PersistentStore.InMemory(Log);
    }

    /// <summary>Every object in the world (not templates), in creation order, including hidden ones.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    // ---------------------------------------------------------------- objects

    /// <summary>A new, empty, active object, part of the world at once.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        Bring(obj);
        return obj;
    }

    /// <summary>An object that is not yet part of the world (for templates and scene building); <see cref="Bring"/> adds it.</summary>
    public SceneObject CreateDetached(string name) => new(this, name);

    /// <summary>Brings a detached tree into the world: creates and enables its components (object by object, in tree order) and queues them to start.</summary>
    public void Bring(SceneObject root, int sceneIndex = -1)
    {
        if (root._inWorld) return;
        if (sceneIndex >= 0 && root.Transform.Parent == null) root._sceneIndex = sceneIndex;
        var batch = new List<SceneObject>();
        CollectDetached(root, batch);
        foreach (var obj in batch)
        {
            obj._inWorld = true;
            obj._order = _nextOrder++;
            _objects.Add(obj);
            IndexObject(obj);
        }
        foreach (var obj in batch)
        {
            if (obj._destroyRequested || !obj.ActiveInHierarchy) continue;
            for (int i = 0; i < obj._components.Count; i++) Activate(obj._components[i]);
        }
    }

    static void CollectDetached(SceneObject obj, List<SceneObject> into)
    {
        if (obj._inWorld) return;
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectDetached(child.Object, into);
    }

    /// <summary>Clones a template (or any object) at its own pose, optionally under a parent keeping local values.</summary>
    public SceneObject Clone(SceneObject original, Transform? parent = null)
    {
        var copy = Cloner.CloneTree(this, original);
        if (parent != null) copy.Transform.SetParent(parent, false);
        Bring(copy);
        return copy;
    }

    /// <summary>Clones at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Clone(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.CloneTree(this, original);
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Bring(copy);
        return copy;
    }

    /// <summary>Marks an object (its root) to be kept, with its children, when a scene is replaced.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        root._keepAcrossScenes = true;
        root._sceneIndex = -1;
    }

    // ---------------------------------------------------------------- lifecycle

    internal void OnComponentAdded(Component c)
    {
        var obj = c._object!;
        if (!obj._inWorld) return;
        IndexComponent(c);
        if (obj._destroyRequested) return;
        if (obj.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Created (once), then enabled if it is enabled; queued to start.</summary>
    void Activate(Component c)
    {
        // One whose object is already on its way out (beside a duplicate singleton) never comes to life.
        if (c._destroyed || (!c._created && c.IsDestroyRequested)) return;
        if (!c._created)
        {
            c._created = true;
            ComponentsMadeOrGone++;
            var hooks = HookCache.For(c.GetType());
            // Its contact and trigger handlers, its operations called later and its list-search comparer too (once
            // per class, by reflection): now rather than at its first contact, call or search in the middle of play.
            ReportHookCache.For(c.GetType());
            DelayedCallScheduler.Prepare(c.GetType());
            SearchComparers.Prepare(c.GetType());
            if (hooks.Step) _stepList.Add(c);
            if (hooks.Frame) _frameList.Add(c);
            if (hooks.Late) _lateList.Add(c);
            try { c.OnCreated(); } catch (Exception e) { HandlerFailed(c, nameof(Component.OnCreated), e); }
            // A component that destroyed its own object while being created (a duplicate singleton) is not enabled.
            if (c._destroyed || c.IsDestroyRequested) return;
        }
        if (c._enabled && !c._enabledCalled && c._object!.ActiveInHierarchy)
        {
            c._enabledCalled = true;
            try { c.OnEnabled(); } catch (Exception e) { HandlerFailed(c, nameof(Component.OnEnabled), e); }
            if (!c._started) _pendingStart.Add(c);
        }
    }

    void Deactivate(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        try { c.OnDisabled(); } catch (Exception e) { HandlerFailed(c, nameof(Component.OnDisabled), e); }
        c.DropListens(destroyed: false);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c._object!._inWorld || c._destroyed) return;
        ObjectsShownOrHidden++;
        if (c._enabled && c._object.ActiveInHierarchy) Activate(c);
        else Deactivate(c);
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        if (!obj._inWorld || obj._destroyed) return;
        ObjectsShownOrHidden++;
        ApplyActive(obj, obj.ActiveInHierarchy);
    }

    internal void OnReparented(SceneObject obj, bool wasActive)
    {
        if (!obj._inWorld || obj._destroyed) return;
        bool now = obj.ActiveInHierarchy;
        if (now != wasActive) ApplyActive(obj, now);
    }

    void ApplyActive(SceneObject obj, bool active)
    {
        if (active && !obj._activeSelf) return;
        // Handlers may add or remove components and children: walk copies, in pooled arrays, so showing and
        // hiding (an aim marker each shot) allocates nothing.
        int n = obj._components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(n, 1));
        obj._components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (active) Activate(c);
                else
                {
                    Deactivate(c);
                    Routines.StopAll(c);
                }
                foreach (var m in _phaseModules) m.ComponentActiveChanged(c, active);
            }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        var children = obj.Transform.Children;
        int k = children.Count;
        if (k == 0) return;
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(k);
        for (int i = 0; i < k; i++) copy[i] = children[i];
        try
        {
            for (int i = 0; i < k; i++)
                if (copy[i].Object._activeSelf) ApplyActive(copy[i].Object, active);
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(copy, clearArray: true); }
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj._destroyRequested || obj._destroyed) return;
        if (!obj._inWorld) { obj._destroyRequested = true; obj._destroyed = true; return; }
        MarkDestroyRequested(obj);
        _destroyQueue.Add(obj);
    }

    static void MarkDestroyRequested(SceneObject obj)
    {
        obj._destroyRequested = true;
        foreach (var c in obj._components) c._destroyRequested = true;
        foreach (var child in obj.Transform.Children) MarkDestroyRequested(child.Object);
    }

    internal void RequestDestroy(Component c)
    {
        if (c._destroyRequested || c._destroyed) return;
        c._destroyRequested = true;
        if (!c._object!._inWorld) { DestroyNow(c); return; }
        _destroyQueue.Add(c);
    }

    void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return; // nothing went: the lists need no compacting
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj: DestroyTree(obj, detach: true); break;
                case Component c: DestroyNow(c); break;
            }
        }
        _destroyQueue.Clear();
        CompactLists();
    }

    void DestroyTree(SceneObject obj, bool detach)
    {
        if (obj._destroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.Object, detach: false);
        foreach (var c in obj._components.ToArray()) DestroyNow(c);
        obj._destroyed = true;
        obj._destroyRequested = true;
        UnindexObject(obj);
        if (detach) obj.Transform.DetachForDestroy();
    }

    void DestroyNow(Component c)
    {
        if (c._destroyed) return;
        Deactivate(c);
        c.DropListens(destroyed: true); // also what one that was never enabled listened to
        Routines.StopAll(c);
        DelayedCalls.CancelAll(c);
        bool wasCreated = c._created;
        c._destroyed = true;
        ComponentsMadeOrGone++;
        if (wasCreated)
            try { c.OnDestroyed(); } catch (Exception e) { HandlerFailed(c, nameof(Component.OnDestroyed), e); }
        foreach (var m in _phaseModules) m.ComponentDestroyed(c);
        if (c._object is { _inWorld: true }) UnindexComponent(c);
        c._object?.DetachComponent(c);
    }

    void CompactLists()
    {
        _objects.RemoveAll(static o => o._destroyed);
        _stepList.RemoveAll(static c => c._destroyed);
        _frameList.RemoveAll(static c => c._destroyed);
        _lateList.RemoveAll(static c => c._destroyed);
    }

    /// <summary>Starts every queued component that is still active, enabled and not being destroyed. Starts may queue more.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c._started || c._destroyed || c.IsDestroyRequested || !c.IsActiveAndEnabled) continue;
                c._started = true;
                try { c.OnStarted(); } catch (Exception e) { HandlerFailed(c, nameof(Component.OnStarted), e); }
            }
        }
    }

    static bool Runs(Component c) => c._started && c._enabledCalled && !c._destroyed;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> (clamped to at most 1/3 s).</summary>
    public void Frame(float frameSeconds, Action? render = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame(frameSeconds);
        var phases = Phases;
        phases.BeginFrame();

        // 1. input and pointer events
        Commands.RunQueued(this);
        InputSource?.Poll(Input, this);
        foreach (var m in _phaseModules) m.AfterInput();
        RunPendingStarts();

        Pause.DropDestroyedHolders();
        bool paused = Pause.IsPaused;
        var pause = Pause;

        // 2. fixed physics steps (none while paused: the time is not owed afterwards either)
        if (!paused) _stepAccumulator += Time.DeltaTime;
        while (_stepAccumulator >= GameClock.FixedStep - 1e-6f)
        {
            _stepAccumulator -= GameClock.FixedStep;
            Time.InStep = true;
            phases.Switch(FramePhase.GameUpdates);
            int n = _stepList.Count;
            for (int i = 0; i < n; i++) { var c = _stepList[i]; if (Runs(c)) try { c.OnStep(); } catch (Exception e) { HandlerFailed(c, nameof(Component.OnStep), e); } }
            phases.Switch(FramePhase.PhysicsStep);
            foreach (var m in _phaseModules) m.Step(GameClock.FixedStep);
            Time.InStep = false;
        }
        if (_stepAccumulator < 0) _stepAccumulator = 0;
        phases.Switch(FramePhase.GameUpdates);
        RunPendingStarts();

        // 3. per-frame updates
        {
            int n = _frameList.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _frameList[i];
                if (!Runs(c)) continue;
                if (paused && pause.StandsStill(c)) { c.WhilePaused(Time.DeltaTime); continue; }
                try { c.OnFrame(); } catch (Exception e) { HandlerFailed(c, nameof(Component.OnFrame), e); }
            }
        }
        // 4. routines, 5. delayed calls
        phases.Switch(FramePhase.Routines);
        Routines.Resume();
        DelayedCalls.RunDue();
        // 6. late updates, then late module work
        phases.Switch(FramePhase.LateWork);
        {
            int n = _lateList.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _lateList[i];
                if (!Runs(c) || (paused && pause.StandsStill(c))) continue;
                try { c.OnLateFrame(); } catch (Exception e) { HandlerFailed(c, nameof(Component.OnLateFrame), e); }
            }
        }
        foreach (var m in _phaseModules) m.LateFrame();
        // 7. render
        if (render != null)
        {
            phases.Switch(FramePhase.Render);
            render();
            phases.Switch(FramePhase.LateWork);
        }
        // 8. deferred work
        EndOfFrame();
        phases.EndFrame();
        Time.EndFrame();
    }

    void EndOfFrame()
    {
        ProcessDestroyQueue();
        if (_pendingScene is int index)
        {
            _pendingScene = null;
            LoadSceneNow(index);
        }
        foreach (var m in _phaseModules) m.EndFrame();
    }

    // ---------------------------------------------------------------- modules

    /// <summary>The engine module of that kind, made on first use.</summary>
    public T Module<T>() where T : WorldModule, new()
    {
        foreach (var m in _modules) if (m is T t) return t;
        var made = new T();
        made.Attach(this);
        _modules.Add(made);
        _modules.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _phaseModules = _modules.ToArray();
        return made;
    }

    public T? FindModule<T>() where T : WorldModule
    {
        foreach (var m in _modules) if (m is T t) return t;
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var obj in _objects.ToArray())
            if (obj.Transform.Parent == null) DestroyTree(obj, detach: true);
        _objects.Clear();
        _destroyQueue.Clear();
        foreach (var m in _modules) m.Dispose();
        _modules.Clear();
        _disposed = true;
    }
}

public sealed partial class World
{
    /// <summary>Meshes, materials, sprites and clips by name.</summary>
    public AssetLibrary Assets { get; } = new();
}
