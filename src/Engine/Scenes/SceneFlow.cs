namespace FruitVolley.Engine;

public enum LoadMode { Single, Additive }

public readonly record struct SceneInfo(int BuildIndex, string Name);

/// <summary>Builds the objects of a scene by build index (the content loader, or a test's own).</summary>
public interface ISceneSource
{
    int SceneCount { get; }
    string SceneName(int buildIndex);
    /// <summary>The scene's root objects, detached (not yet in the world); references resolved.</summary>
    IReadOnlyList<SceneObject> Build(int buildIndex, World world);
}

public sealed partial class World
{
    int? _pendingScene;

    public ISceneSource? SceneSource { get; set; }
    /// <summary>The build index of the scene last loaded; -1 before any load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";
    public int SceneLoadCount { get; private set; }

    /// <summary>Raised after each load, once the new objects are created and enabled and before they start. Subscription order.</summary>
    public ClassEvent<SceneInfo, LoadMode> SceneLoaded { get; } = new();

    /// <summary>Raised with the build index when a load was asked for but the scene could not be built; the current scene stays.</summary>
    public ClassEvent<int> SceneLoadFailed { get; } = new();

    /// <summary>
    /// Hears the outcome of the next load once: <paramref name="loaded"/> after it, or <paramref name="failed"/> when
    /// the scene could not be built. The world holds it, not a component, so it is heard even by one the load
    /// destroys (a scene button); both subscriptions go with the first call.
    /// </summary>
    public void OnNextLoad(Action<SceneInfo, LoadMode> loaded, Action<int>? failed = null) => NextLoad.Subscribe(this, loaded, failed);

    sealed class NextLoad
    {
        readonly World _world;
        readonly Action<SceneInfo, LoadMode> _loaded, _onLoaded;
        readonly Action<int>? _failed;
        readonly Action<int> _onFailed;

        NextLoad(World world, Action<SceneInfo, LoadMode> loaded, Action<int>? failed)
        {
            _world = world; _loaded = loaded; _failed = failed;
            _onLoaded = Loaded;
            _onFailed = Failed;
        }

        public static void Subscribe(World world, Action<SceneInfo, LoadMode> loaded, Action<int>? failed)
        {
            var once = new NextLoad(world, loaded, failed);
            world.SceneLoaded.Subscribe(once._onLoaded);
            world.SceneLoadFailed.Subscribe(once._onFailed);
        }

        void Loaded(SceneInfo scene, LoadMode mode) { Drop(); _loaded(scene, mode); }
        void Failed(int buildIndex) { Drop(); _failed?.Invoke(buildIndex); }

        void Drop()
        {
            _world.SceneLoaded.Unsubscribe(_onLoaded);
            _world.SceneLoadFailed.Unsubscribe(_onFailed);
        }
    }

    /// <summary>Replaces the scene (single mode) at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (SceneSource == null) throw new InvalidOperationException("no scene source is set");
        if (buildIndex < 0 || buildIndex >= SceneSource.SceneCount)
        {
            Log.Error($"Scene with build index {buildIndex} does not exist (build list has {SceneSource.SceneCount})");
            return;
        }
        _pendingScene = buildIndex;
    }

    public bool IsSceneLoadPending => _pendingScene != null;

    /// <summary>
    /// Loads now: the new scene is built first, so a scene that cannot be built leaves the current one in place
    /// (its problems go to the error log). Then objects not kept across scenes are destroyed; the new scene's
    /// objects are created and enabled; the scene-loaded handlers run in subscription order; then the new
    /// components start; then destructions asked for during all this (a duplicate singleton) take effect; then
    /// the modules catch up (the UI lays the new scene out).
    /// </summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (SceneSource == null) throw new InvalidOperationException("no scene source is set");
        if (buildIndex < 0 || buildIndex >= SceneSource.SceneCount)
        {
            Log.Error($"Scene with build index {buildIndex} does not exist (build list has {SceneSource.SceneCount})");
            return;
        }
        IReadOnlyList<SceneObject> roots;
        try { roots = SceneSource.Build(buildIndex, this); }
        catch (ContentException e)
        {
            Log.Error($"Scene {buildIndex} was not loaded: {e.Message}");
            SceneLoadFailed.Raise(buildIndex);
            return;
        }

        ProcessDestroyQueue();
        foreach (var obj in _objects.ToArray())
            if (obj.Transform.Parent == null && !obj._keepAcrossScenes && !obj._destroyed) DestroyTree(obj, detach: true);
        CompactLists();

        // A pause belonged to a panel of the scene that went.
        Pause.ReleaseAll();
        // The new scene is the active one from its first creation handler on.
        ActiveSceneIndex = buildIndex;
        ActiveSceneName = SceneSource.SceneName(buildIndex);
        foreach (var root in roots) Bring(root, buildIndex);
        SceneLoadCount++;
        SceneLoaded.Raise(new SceneInfo(buildIndex, ActiveSceneName), LoadMode.Single);
        RunPendingStarts();
        ProcessDestroyQueue();
        foreach (var m in _phaseModules) m.AfterSceneLoad();
    }
}
