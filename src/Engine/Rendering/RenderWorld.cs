namespace FruitVolley.Engine;

/// <summary>
/// What there is to draw: the enabled renderers, lines, particle effects, lights, cameras, sky and sun of the
/// world. Components add and remove themselves as they are enabled and disabled; the window's renderer reads
/// these lists every frame. Headless runs keep the same lists and never touch the graphics device.
/// </summary>
public sealed class RenderWorld : WorldModule
{
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<LineRenderer> Lines = new();
    internal readonly List<ParticleEffect> Effects = new();
    internal readonly List<PointLight> Lights = new();
    internal readonly List<Camera> Cameras = new();
    readonly List<SceneLighting> _lightings = new();
    readonly List<SkyRenderer> _skies = new();
    readonly List<DistanceFog> _fogs = new();
    Material? _skyOverride;

    public IReadOnlyList<MeshRenderer> MeshRenderers => Renderers;
    public IReadOnlyList<PointLight> PointLights => Lights;

    /// <summary>
    /// True once a window has drawn this world: parts that only change the look (contact shadows) skip their
    /// work while it is false, so headless runs pay nothing for them.
    /// </summary>
    public bool Presented { get; set; }

    /// <summary>The frame whose contact spots brought the physics world up to date: one sync serves them all.</summary>
    internal long SpotsSyncedFrame = -1;

    /// <summary>Numbers of the last drawn frame (draw calls, what was drawn).</summary>
    public RenderStats LastFrame { get; internal set; }

    /// <summary>The cost of each stage of drawing the meshes, measured while enabled (window runs only).</summary>
    public RenderStages Stages { get; } = new();

    /// <summary>The camera that renders: the enabled one with the highest depth (the first added wins a tie).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras) if (best == null || c.depth > best.depth) best = c;
            return best;
        }
    }

    /// <summary>The sun and ambient in force: the last enabled scene lighting, or null for the built-in sun.</summary>
    public SceneLighting? Lighting => _lightings.Count > 0 ? _lightings[^1] : null;

    /// <summary>The distance fog in force: the last enabled one, or null for clear air.</summary>
    public DistanceFog? Fog => _fogs.Count > 0 ? _fogs[^1] : null;

    /// <summary>The scene's sky material: one set here, else the last enabled sky renderer's. Its "_Rotation" turns the sky.</summary>
    public Material? SkyMaterial
    {
        get
        {
            if (_skyOverride != null) return _skyOverride;
            for (int i = _skies.Count - 1; i >= 0; i--) if (_skies[i].material != null) return _skies[i].material;
            return null;
        }
        set => _skyOverride = value;
    }

    internal void Add(MeshRenderer r) { if (!Renderers.Contains(r)) Renderers.Add(r); }
    internal void Remove(MeshRenderer r) => Renderers.Remove(r);
    internal void Add(LineRenderer r) { if (!Lines.Contains(r)) Lines.Add(r); }
    internal void Remove(LineRenderer r) => Lines.Remove(r);
    internal void Add(ParticleEffect e) { if (!Effects.Contains(e)) Effects.Add(e); }
    internal void Remove(ParticleEffect e) => Effects.Remove(e);
    internal void Add(PointLight l) { if (!Lights.Contains(l)) Lights.Add(l); }
    internal void Remove(PointLight l) => Lights.Remove(l);
    internal void Add(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal void Remove(Camera c) => Cameras.Remove(c);
    internal void Add(SceneLighting s) { if (!_lightings.Contains(s)) _lightings.Add(s); }
    internal void Remove(SceneLighting s) => _lightings.Remove(s);
    internal void Add(SkyRenderer s) { if (!_skies.Contains(s)) _skies.Add(s); }
    internal void Remove(SkyRenderer s) => _skies.Remove(s);
    internal void Add(DistanceFog f) { if (!_fogs.Contains(f)) _fogs.Add(f); }
    internal void Remove(DistanceFog f) => _fogs.Remove(f);
}

/// <summary>What one frame drew.</summary>
public readonly record struct RenderStats(int DrawCalls, int MeshesDrawn, int Lines, int Particles);

public sealed partial class World
{
    /// <summary>Cameras, renderers, lights and the sky.</summary>
    public RenderWorld Rendering => Module<RenderWorld>();
}
