using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A row of small balls floating over an enemy ship, one per hit point: the ones left bright, the ones lost
/// dark, so a player sees each hit count. Only reads the ship; hidden while it sinks and while it is away.
/// </summary>
public class HitPointPips : Component
{
    public EnemyShipControl? ship;
    // Height of the row over the ship's origin, in world units (straight up, whatever the ship's list).
    public float height = 6f;
    [Above(0)] public float size = 0.42f;
    [Above(0)] public float spacing = 0.6f;
    public Material? full;
    public Material? lost;

    [RuntimeOnly] public SceneObject? row;
    readonly List<MeshRenderer> _pips = new();

    /// <summary>The pips drawn bright just now (0 when the row is hidden).</summary>
    public int Lit { get; private set; }
    public int Count => _pips.Count;
    public bool Shown => row is { ActiveSelf: true };
    public IReadOnlyList<MeshRenderer> Pips => _pips;

    protected override void OnLateFrame() => Refresh();

    public void Refresh()
    {
        if (!ship.IsAlive()) ship = Object.GetComponent<EnemyShipControl>();
        if (!ship.IsAlive()) return;
        // hpMax is set when the ship starts; until then its hp is the whole.
        int max = (int)MathF.Ceiling(MathF.Max(ship!.hpMax, ship.hp));
        if (row == null || _pips.Count != max) Build(max);
        bool show = ship.Object.ActiveInHierarchy && !ship.IsSinking && ship.hp > 0;
        if (row!.ActiveSelf != show) row.SetActive(show);
        if (!show) { Lit = 0; return; }

        int lit = Math.Clamp((int)MathF.Ceiling(ship.hp), 0, max);
        Lit = lit;
        for (int i = 0; i < _pips.Count; i++)
        {
            var m = i < lit ? full : lost;
            if (_pips[i].material != m) _pips[i].material = m;
        }
        Place();
    }

    void Build(int count)
    {
        if (row == null)
        {
            // Kept out of the ship's tree so its sway and list never tilt the row.
            row = World.CreateObject(Object.Name + " HitPips");
        }
        foreach (var p in _pips) p.Object.Destroy();
        _pips.Clear();
        var mesh = World.Assets.TryGet<Mesh>("Sphere");
        for (int i = 0; i < count; i++)
        {
            var o = World.CreateObject("Pip" + (i + 1), row.Transform);
            o.Transform.LocalScale = new Vector3(size);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = full;
            _pips.Add(r);
        }
    }

    void Place()
    {
        // Spread across the view so the row reads left to right from wherever the camera looks.
        var camera = World.Rendering.ActiveCamera;
        var right = Vector3.UnitX;
        if (camera != null)
        {
            var r = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
            r.Y = 0;
            if (r.LengthSquared() > 1e-4f) right = Vector3.Normalize(r);
        }
        var centre = ship!.Transform.Position + Vector3.UnitY * height;
        float first = -(_pips.Count - 1) * 0.5f * spacing;
        for (int i = 0; i < _pips.Count; i++)
            _pips[i].Transform.Position = centre + right * (first + i * spacing);
    }

    // The row lives outside the ship, so it has to be hidden with it.
    protected override void OnDisabled()
    {
        if (row.IsAlive()) row!.SetActive(false);
        Lit = 0;
    }

    protected override void OnDestroyed()
    {
        if (row.IsAlive()) row!.Destroy();
    }
}
