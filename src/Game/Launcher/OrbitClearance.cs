using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Keeps an orbit camera out of solid scenery by raising it over what stands in its way. Each solid thing of the
/// scene (an opaque mesh or a solid collider not carried by a simulated body: not a fruit, an item, an animal or a
/// cart, which come and go, and not the backdrop ring far off) asks the camera to pass at least
/// <see cref="Margin"/> over the top of its bounds, and less the farther away it is, falling off by
/// <see cref="Slope"/> metres a metre: a tent over each thing. The camera keeps its distance and heading and takes
/// the lowest elevation at or above its own that clears every tent, so it rises smoothly over a tree crown or a
/// roof as it turns towards it and comes down again behind it; where nothing is near, it is where the orbit puts it.
/// The scene's solid things are gathered once, at the camera's first frame; every <see cref="RefreshSeconds"/> (and
/// when the orbit's centre moves) those whose tents may reach the orbit before the next look are picked out, and
/// a frame measures only those of them that moved.
/// </summary>
sealed class OrbitClearance
{
    /// <summary>
    /// The air kept between the camera and the top of a thing's bounds: the near plane's corners (0.15 m at the
    /// levels' 55° and 0.1 m) and the explosion shake (0.35 m), with room to spare.
    /// </summary>
    public const float Margin = 0.75f;
    /// <summary>How fast a tent falls away from a thing's side: metres of height per metre out.</summary>
    public const float Slope = 1f;
    /// <summary>The highest the clearance raises the camera, in degrees of elevation.</summary>
    public const float MaxElevation = 85f;
    /// <summary>How often (seconds of game time) the things near the orbit are picked out again.</summary>
    public const float RefreshSeconds = 0.25f;
    /// <summary>How far the orbit's centre may move before the things near it are picked out again (metres).</summary>
    const float CentreSlack = 0.5f;
    /// <summary>What the look's elevations a degree apart may miss in between, at the levels' orbits (up to 19 m).</summary>
    const float StepSlack = 0.35f;
    /// <summary>The lowest elevation a look tries: a camera catching up with a fast-rising target lags below the drags' lowest.</summary>
    const float LowestLooked = -30f;

    /// <summary>A solid thing of the scene, with its bounds at the last look.</summary>
    struct Solid
    {
        public Component Source;
        public Bounds Looked;
    }

    /// <summary>A thing near the orbit, with its bounds as its transform last left them.</summary>
    struct Near
    {
        public Component Source;
        public Transform Transform;
        public int Version;
        public Bounds Box;
    }

    Solid[]? _solids;
    int _solidCount;
    Near[] _near = new Near[32];
    int _nearCount;
    Vector3 _lookedFrom;
    float _lookedAtDistance = float.NaN, _sinceLook;

    /// <summary>How many things are near enough to be checked each frame (for tests and figures).</summary>
    public int NearCount => _nearCount;

    /// <summary>
    /// The lowest elevation (degrees) at or above <paramref name="elevation"/> at which a camera
    /// <paramref name="distance"/> from <paramref name="centre"/> at <paramref name="azimuth"/> clears every tent.
    /// </summary>
    public float Elevation(World world, SceneObject camera, Vector3 centre, float distance, float azimuth, float elevation, float dt)
    {
        if (_solids == null) Gather(world, camera);
        _sinceLook += dt;
        if (_sinceLook >= RefreshSeconds || !(MathF.Abs(distance - _lookedAtDistance) < CentreSlack) || Vector3.DistanceSquared(centre, _lookedFrom) > CentreSlack * CentreSlack)
            Look(centre, distance, elevation);
        if (_nearCount == 0) return elevation;
        Measure();
        if (Clear(centre, distance, azimuth, elevation)) return elevation;
        float lo = elevation;
        while (lo < MaxElevation)
        {
            float hi = MathF.Min(lo + 2f, MaxElevation);
            if (Clear(centre, distance, azimuth, hi))
            {
                for (int i = 0; i < 12; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Clear(centre, distance, azimuth, mid)) hi = mid; else lo = mid;
                }
                return hi;
            }
            lo = hi;
        }
        return MaxElevation;
    }

    /// <summary>The camera there is above every tent.</summary>
    bool Clear(Vector3 centre, float distance, float azimuth, float elevation)
    {
        var p = CameraControl.OrbitPosition(centre, distance, azimuth, elevation);
        for (int i = 0; i < _nearCount; i++)
            if (p.Y < Tent(_near[i].Box, p.X, p.Z)) return false;
        return true;
    }

    /// <summary>The height a camera at (x, z) keeps over a thing with these bounds.</summary>
    public static float Tent(in Bounds box, float x, float z)
    {
        var min = box.Min;
        var max = box.Max;
        float dx = MathF.Max(0, MathF.Max(min.X - x, x - max.X));
        float dz = MathF.Max(0, MathF.Max(min.Z - z, z - max.Z));
        float aside = MathF.Sqrt(dx * dx + dz * dz);
        return max.Y + Margin - Slope * MathF.Max(0, aside - Margin);
    }

    /// <summary>This frame's bounds of the things near the orbit: measured again only for what moved (a truck, a passing tree).</summary>
    void Measure()
    {
        for (int i = 0; i < _nearCount; i++)
        {
            ref var n = ref _near[i];
            int version = n.Transform.Version;
            if (version == n.Version) continue;
            n.Version = version;
            n.Box = BoundsOf(n.Source);
        }
    }

    static Bounds BoundsOf(Component c) => c is MeshRenderer r ? r.Bounds : ((Collider)c).Bounds;

    /// <summary>The scene's solid things, once: what comes later is fruit, items, animals, shells and spots.</summary>
    void Gather(World world, SceneObject camera)
    {
        var renderers = world.FindAll<MeshRenderer>();
        var colliders = world.FindAll<Collider>();
        _solids = new Solid[renderers.Count + colliders.Count];
        foreach (var r in renderers)
            if (r.mesh != null && r.material is not { transparent: true } && r.GetComponent<BackdropRing>() == null && IsScenery(r.Object, camera))
                _solids[_solidCount++] = new Solid { Source = r, Looked = r.Bounds };
        foreach (var c in colliders)
            if (!c.isTrigger && IsScenery(c.Object, camera))
                _solids[_solidCount++] = new Solid { Source = c, Looked = c.Bounds };
    }

    /// <summary>Picks out the solid things whose tents may reach the orbit before the next look.</summary>
    void Look(Vector3 centre, float distance, float elevation)
    {
        _sinceLook = 0;
        _lookedFrom = centre;
        _lookedAtDistance = distance;
        Array.Clear(_near, 0, _nearCount);
        _nearCount = 0;
        // The camera takes the drags' elevations or higher, or lower while it still catches up from where it is.
        int from = Math.Clamp((int)MathF.Floor(MathF.Min(elevation, CameraControl.LowestElevation) - 1f - LowestLooked), 0, Samples.Length - 1);
        for (int i = 0; i < _solidCount; i++)
        {
            ref var s = ref _solids![i];
            var c = s.Source;
            if (!c.IsAlive() || !c.Enabled || !c.Object.ActiveInHierarchy) continue;
            var box = BoundsOf(c);
            // What moved since the last look may move as far again before the next one (a tree scrolling past).
            var moved = box.Center - s.Looked.Center;
            s.Looked = box;
            float up = CentreSlack + StepSlack + MathF.Abs(moved.Y);
            float aside = CentreSlack + StepSlack + MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
            if (!Reaches(box, centre, distance, from, up, aside)) continue;
            if (_nearCount == _near.Length) Array.Resize(ref _near, _near.Length * 2);
            _near[_nearCount++] = new Near { Source = c, Transform = c.Transform, Version = c.Transform.Version, Box = box };
        }
    }

    /// <summary>The elevations a look tries, a degree apart from <see cref="LowestLooked"/> to the highest lift.</summary>
    static readonly (float Cos, float Sin)[] Samples = Enumerable.Range(0, (int)(MaxElevation - LowestLooked) + 1)
        .Select(i => (LowestLooked + i) * (MathF.PI / 180f))
        .Select(a => (MathF.Cos(a), MathF.Sin(a))).ToArray();

    /// <summary>
    /// Whether the tent over these bounds may rise above a camera on the orbit at an elevation it may take (from
    /// sample <paramref name="from"/> up), were the bounds <paramref name="up"/> higher and <paramref name="aside"/>
    /// nearer.
    /// </summary>
    static bool Reaches(in Bounds box, Vector3 centre, float distance, int from, float up, float aside)
    {
        var min = box.Min;
        var max = box.Max;
        float top = max.Y + Margin + up;
        // The camera is never lower than the lowest elevation it may take: what stays below it there never reaches.
        if (top <= centre.Y + distance * Samples[from].Sin) return false;
        // The box's nearest and farthest reach from the orbit's axis, seen from above.
        float nx = MathF.Max(0, MathF.Max(min.X - centre.X, centre.X - max.X));
        float nz = MathF.Max(0, MathF.Max(min.Z - centre.Z, centre.Z - max.Z));
        float fx = MathF.Max(MathF.Abs(min.X - centre.X), MathF.Abs(max.X - centre.X));
        float fz = MathF.Max(MathF.Abs(min.Z - centre.Z), MathF.Abs(max.Z - centre.Z));
        float nearest = MathF.Sqrt(nx * nx + nz * nz), farthest = MathF.Sqrt(fx * fx + fz * fz);
        for (int i = from; i < Samples.Length; i++)
        {
            var (cos, sin) = Samples[i];
            float across = distance * cos;
            // How far the orbit's ring at this elevation passes from the box, at its nearest.
            float gap = MathF.Max(0, MathF.Max(nearest - across, across - farthest) - aside);
            if (centre.Y + distance * sin < top - Slope * MathF.Max(0, gap - Margin)) return true;
        }
        return false;
    }

    /// <summary>
    /// Part of the standing scene: not the camera's own, not made for the picture alone (a headless run would place
    /// its camera elsewhere), and not carried by a simulated body (fruits, items, animals, carts and crates move
    /// on their own and would shake the camera).
    /// </summary>
    static bool IsScenery(SceneObject obj, SceneObject camera)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.Object;
            if (o == camera || o.DrawingOnly) return false;
            if (o.GetComponent<Body>() is { isKinematic: false }) return false;
        }
        return true;
    }
}
