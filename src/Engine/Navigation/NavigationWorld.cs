using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// The walkable surfaces and agents of the world, and their debug drawing: F3 shows every surface's walkable
/// cells as a green sheet and every agent's path as a yellow line, and hides them again.
/// </summary>
public sealed class NavigationWorld : WorldModule
{
    readonly List<NavSurface> _surfaces = new();
    readonly List<NavAgent> _agents = new();
    Material? _gridMaterial, _pathMaterial;

    public IReadOnlyList<NavSurface> Surfaces => _surfaces;
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Whether the grid and the paths are drawn (F3 toggles it).</summary>
    public bool DebugVisible { get; set; }

    internal void Add(NavSurface s) { if (!_surfaces.Contains(s)) _surfaces.Add(s); }
    internal void Remove(NavSurface s) => _surfaces.Remove(s);
    internal void Add(NavAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Remove(NavAgent a) => _agents.Remove(a);

    /// <summary>The surface under a point: the first that covers it, else the first there is.</summary>
    public NavSurface? SurfaceFor(Vector3 position)
    {
        foreach (var s in _surfaces) if (s.Covers(position)) return s;
        return _surfaces.Count > 0 ? _surfaces[0] : null;
    }

    protected internal override void AfterInput()
    {
        if (World.Input.KeyPressed(Key.F3)) DebugVisible = !DebugVisible;
    }

    protected internal override void LateFrame()
    {
        if (!DebugVisible && _shown == 0) return;
        _shown = 0;
        foreach (var s in _surfaces) ShowGrid(s, DebugVisible);
        foreach (var a in _agents) ShowPath(a, DebugVisible);
    }

    int _shown;

    internal void SurfaceRebaked(NavSurface s)
    {
        var view = s.Transform.Find(GridViewName);
        if (view != null) view.Object.Destroy();
    }

    const string GridViewName = "NavGridView", PathViewName = "NavPathView";

    void ShowGrid(NavSurface s, bool visible)
    {
        var view = s.Transform.Find(GridViewName)?.Object;
        if (view == null || view.IsDestroyRequested)
        {
            if (!visible) return;
            view = World.CreateObject(GridViewName, s.Transform);
            var renderer = view.AddComponent<MeshRenderer>();
            renderer.mesh = GridMesh(s.Grid);
            renderer.material = _gridMaterial ??= new Material("NavGrid") { color = new Color(0.2f, 0.55f, 1f, 0.45f), transparent = true, unlit = true };
        }
        // The sheet is made in world space: keep it unmoved under its surface.
        view.Transform.Position = Vector3.Zero;
        view.Transform.Rotation = Quaternion.Identity;
        if (view.ActiveSelf != visible) view.SetActive(visible);
        if (visible) _shown++;
    }

    void ShowPath(NavAgent a, bool visible)
    {
        var view = a.Transform.Find(PathViewName)?.Object;
        if (view == null)
        {
            if (!visible) return;
            view = World.CreateObject(PathViewName, a.Transform);
            var made = view.AddComponent<LineRenderer>();
            made.startWidth = made.endWidth = 0.06f;
            made.startColor = made.endColor = new Color(1f, 0.9f, 0.1f);
            made.material = _pathMaterial ??= new Material("NavPath") { unlit = true };
        }
        if (view.ActiveSelf != visible) view.SetActive(visible);
        if (!visible) return;
        _shown++;
        var line = view.GetComponent<LineRenderer>()!;
        var path = a.Path;
        if (!a.HasPath) { line.positionCount = 0; return; }
        // From where the agent stands through the corners still ahead.
        int ahead = path.Count - a.NextCorner;
        line.positionCount = ahead + 1;
        line.SetPosition(0, a.Transform.Position + Lift);
        for (int i = 0; i < ahead; i++) line.SetPosition(i + 1, path[a.NextCorner + i] + Lift);
    }

    static readonly Vector3 Lift = new(0, 0.05f, 0);

    /// <summary>One quad per run of walkable cells along x, a little above the ground.</summary>
    static Mesh GridMesh(NavGrid grid)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        float c = grid.CellSize, lift = 0.03f;
        for (int z = 0; z < grid.Depth; z++)
        {
            int x = 0;
            while (x < grid.Width)
            {
                if (!grid.IsWalkable(x, z)) { x++; continue; }
                int start = x;
                float h = grid.HeightAt(x, z);
                while (x < grid.Width && grid.IsWalkable(x, z) && MathF.Abs(grid.HeightAt(x, z) - h) < 0.01f) x++;
                // A thin gap between rows and runs shows the cells.
                float x0 = grid.Origin.X + start * c + 0.02f, x1 = grid.Origin.X + x * c - 0.02f;
                float z0 = grid.Origin.Y + z * c + 0.02f, z1 = grid.Origin.Y + (z + 1) * c - 0.02f;
                if (vertices.Count + 4 > 65535) break;
                int b = vertices.Count;
                vertices.Add(new(x0, h + lift, z0)); vertices.Add(new(x0, h + lift, z1));
                vertices.Add(new(x1, h + lift, z1)); vertices.Add(new(x1, h + lift, z0));
                // Outward (up) by (b − a) × (c − a).
                indices.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            }
        }
        var verts = vertices.ToArray();
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("NavGrid", verts, normals, new Vector2[verts.Length], indices.ToArray());
    }
}
