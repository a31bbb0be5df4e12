namespace FruitVolley.Engine;

/// <summary>An engine subsystem that takes part in the frame (physics, 2D physics, UI, audio). Made on first use by <see cref="World.Module{T}"/>.</summary>
public abstract class WorldModule : IDisposable
{
    public World World { get; private set; } = null!;
    /// <summary>Modules run in ascending order within each phase.</summary>
    public virtual int Order => 0;

    internal void Attach(World world) { World = world; OnAttached(); }
    protected virtual void OnAttached() { }

    /// <summary>After input is read: pointer events.</summary>
    protected internal virtual void AfterInput() { }
    /// <summary>One fixed step: simulate, then deliver the step's reports.</summary>
    protected internal virtual void Step(float dt) { }
    /// <summary>After late updates: layout, cameras.</summary>
    protected internal virtual void LateFrame() { }
    /// <summary>After deferred destructions and scene changes.</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>After a scene was loaded and its components started.</summary>
    protected internal virtual void AfterSceneLoad() { }
    protected internal virtual void ComponentActiveChanged(Component component, bool active) { }
    protected internal virtual void ComponentDestroyed(Component component) { }
    public virtual void Dispose() { }
}
