using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A walkable surface: the rectangle of <see cref="size"/> centred on its object, baked into a <see cref="NavGrid"/>
/// from the static colliders there when the scene has loaded (at its start, or at the first agent's question,
/// whichever comes first). Agents on it find their ways with the grid.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Extents of the baked box: x and z the area, y the height range the rays search for ground.</summary>
    [Size] public Vector3 size = new(10, 6, 10);
    [Size] public float cellSize = 0.25f;
    [Size] public float agentRadius = 0.3f;
    [AtLeast(0)] public float stepHeight = 0.3f;
    /// <summary>Steepest walkable ground, in degrees.</summary>
    [Between(0, 90)] public float maxSlope = 40f;

    NavGrid? _grid;

    /// <summary>The baked grid (baked now if it was not yet).</summary>
    public NavGrid Grid => _grid ??= NavGrid.Bake(World.Physics, Transform.Position, size,
        new NavBakeSettings(cellSize, agentRadius, stepHeight, maxSlope));

    public bool IsBaked => _grid != null;

    /// <summary>Bakes again, for a scene whose static colliders have changed.</summary>
    public void Rebake() { _grid = null; _ = Grid; World.Navigation.SurfaceRebaked(this); }

    /// <summary>Whether a world point lies over the baked rectangle.</summary>
    public bool Covers(Vector3 position)
    {
        var c = Transform.Position;
        return MathF.Abs(position.X - c.X) <= size.X * 0.5f && MathF.Abs(position.Z - c.Z) <= size.Z * 0.5f;
    }

    protected internal override void OnEnabled() => World.Navigation.Add(this);
    protected internal override void OnStarted() => _ = Grid;
    protected internal override void OnDisabled() => World.FindModule<NavigationWorld>()?.Remove(this);
}
