using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using Gl = Raylib_cs.Rlgl;

namespace FruitVolley.Engine;

/// <summary>
/// Draws a world's cameras, meshes, lines, particles and sky through the graphics device of an open window.
/// The meshes go through five stages, each timed into <see cref="RenderWorld.Stages"/>: cull (leave out what is
/// outside the view or certainly hidden), batch (one group per mesh, material and texture, drawn instanced with
/// one draw call), sort (by shader variant, then nearest first, so the device switches programs as little as it
/// can and hidden pixels fail the depth test early), upload (instance data, new meshes and textures, lights) and
/// submit (the draw calls: opaque groups, the sky at the far plane so it shades only what they leave uncovered,
/// then the see-through ones). Everything it keeps is reused, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe partial class WindowRenderer : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    internal struct Instance
    {
        /// <summary>The world matrix's rows as the device reads them: our row-vector matrix's first three columns.</summary>
        public Vector4 Row0, Row1, Row2;
        public Vector4 Color, Emission, Params;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct FlatVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
    }

    internal sealed class Group
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Texture? Texture;
        public Instance[] Items = new Instance[16];
        public int Count, Start, IdleFrames;
        /// <summary>The material's shader bits (specular, unlit), as of this frame.</summary>
        public int Variant = -1;
        public long Serial;
        /// <summary>Distance along the view of the instance drawn first this frame: the nearest, or for see-through groups the farthest.</summary>
        public float Depth;
        /// <summary>Whether any instance glows this frame.</summary>
        public bool Emits;
        /// <summary>The mesh's colour bits (none, greys, full colours) as of <see cref="ColorBitsVersion"/>.</summary>
        public int ColorBits, ColorBitsVersion = -1;
    }

    sealed class FlatBatch
    {
        public Texture? Texture;
        public int Start, Count;
    }

    /// <summary>A renderer that the cull stage keeps, with what batching needs of it.</summary>
    struct Candidate
    {
        public MeshRenderer Renderer;
        /// <summary>The renderer's mesh, or the detail level of it drawn this frame.</summary>
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Bounds Box;
        /// <summary>The vertex sway's speed; above 0 the mesh changes shape in the shader.</summary>
        public float Sway;
    }

    /// <summary>The lit shader by variant bits, compiled on first use; <see cref="_lit"/> is the one with every feature.</summary>
    const int FullVariant = Shaders.PointLightsBit | Shaders.SpecularBit | Shaders.VertexColorsBit | Shaders.TexturedBit | Shaders.EmissionBit;
    static readonly int SpecularId = ShaderProperty.Id("_Specular");
    /// <summary>The highlight of a lit material that does not give its own "_Specular".</summary>
    public const float DefaultSpecular = 0.22f;

    // Programs.
    readonly GpuProgram _lit, _unlit, _sky;
    readonly GpuProgram?[] _litVariants = new GpuProgram?[Shaders.VariantCount];
    /// <summary>The frame each variant last had its frame-wide values set.</summary>
    readonly int[] _preparedFrame = new int[Shaders.VariantCount];
    int _frame, _drawCalls;

    // Built-in looks and what went to the device, to free at the end.
    readonly Material _defaultMaterial = new("Default") { color = new Color(0.85f, 0.85f, 0.85f) };
    readonly Material _lineMaterial = MaterialCatalog.BuiltIn("Line")!;
    readonly Material _particleMaterial = MaterialCatalog.BuiltIn("Particle")!;
    readonly Mesh _skyDome = Primitives.Sphere(24, 12);
    readonly Texture _clearTexture = Texture.Solid("Clear", Color.Clear);
    // Sized for every mesh and texture a level shows: one first seen mid-level (a bird flying into view) must not
    // grow these lists in a steady frame.
    readonly List<Mesh> _uploadedMeshes = new(1024);
    // Scratch for uploads, kept: a mesh first drawn in the middle of play allocates nothing.
    float[] _uploadFloats = new float[12 * 4096];
    ushort[] _uploadIndices = new ushort[3 * 8192];
    readonly List<Texture> _uploadedTextures = new(512);

    // Cull.
    readonly Plane[] _frustum = new Plane[6];
    Matrix4x4 _viewProjection;
    float _pixelsAtOne;
    /// <summary>How far past the limit a renderer's size must go before it changes detail level.</summary>
    public const float DetailHysteresis = 1.15f;
    readonly OcclusionCuller _occlusion = new();
    // Room for a level's renderers (a thousand and more), so turning to a fuller view allocates nothing.
    Candidate[] _candidates = new Candidate[2048];
    int _candidateCount, _culled, _occluded;
    long _occludedTriangles, _trianglesDrawn;

    // Batch.
    // Groups made ready at the start, and how many forgotten ones are kept for use again: a level's groups, all
    // its detail levels among them, come and go without allocating once the busiest view was seen.
    const int GroupsReady = 256, FreeGroupsKept = 1024;
    readonly Dictionary<(Mesh, Material, Texture?), Group> _groups = new(GroupsReady);
    readonly List<Group> _groupList = new(GroupsReady);
    readonly Stack<Group> _freeGroups = new(FreeGroupsKept);
    long _nextSerial;

    // Sort.
    // Room for a full table's fruits of one kind, so a heap growing past any before sorts without allocating.
    DepthKey[] _depthKeys = new DepthKey[1024];

    // Upload: one buffer for every instance of the frame, opaque groups first.
    Instance[] _instances = new Instance[2048];
    int _instanceCount;
    /// <summary>
    /// Instance buffers taken in turn, one a frame: the one written this frame was last drawn from frames ago,
    /// so writing it never waits for the device to finish a frame still in flight.
    /// </summary>
    readonly uint[] _instanceBuffers = new uint[3];
    readonly int[] _instanceCapacities = new int[3];
    int _instanceSlot;
    uint _instanceBuffer;
    Vector3 _sunDirection, _sunColor, _skyAmbient, _groundAmbient;
    float _softness;
    readonly Vector3[] _lightPos = new Vector3[Shaders.MaxPointLights];
    readonly Vector3[] _lightColor = new Vector3[Shaders.MaxPointLights];
    readonly float[] _lightRange = new float[Shaders.MaxPointLights];
    int _lightCount;

    // Lines and particles.
    // Room for a few effects' particles at once (over a thousand quads), so a burst bigger than any before
    // allocates nothing (it grew by 73 KB in the middle of a level).
    FlatVertex[] _flat = new FlatVertex[8192];
    int _flatCount;
    readonly List<FlatBatch> _flatBatches = new();
    int _flatBatchCount;
    uint _flatVao, _flatBuffer;
    int _flatCapacity;

    bool _disposed;

    public WindowRenderer()
    {
        _lit = new GpuProgram(Shaders.LitVertexVariant(FullVariant), Shaders.LitFragmentVariant(FullVariant));
        _litVariants[FullVariant] = _lit;
        _unlit = new GpuProgram(Shaders.UnlitVertex, Shaders.UnlitFragment);
        // Fruits changing detail level as they move make groups mid-level: some are ready, so that allocates nothing.
        for (int i = 0; i < GroupsReady; i++) _freeGroups.Push(new Group());
        _sky = new GpuProgram(Shaders.SkyVertex, Shaders.SkyFragment);
    }

    /// <summary>True when every shader compiled on this device.</summary>
    public bool Ready => _lit.Valid && _unlit.Valid && _sky.Valid;

    /// <summary>Whether meshes certainly hidden behind others are left out (on by default; the picture is the same either way).</summary>
    public bool OcclusionCulling { get; set; } = true;

    /// <summary>
    /// Whether a mesh seen small is drawn in a coarser form (<see cref="Mesh.DetailLevels"/>; on by default): one
    /// whose outline pieces would span no more than <see cref="DetailPixels"/> pixels looks the same.
    /// </summary>
    public bool DetailLevels { get; set; } = true;

    /// <summary>
    /// The most pixels a piece of a mesh's outline may span in a detail level drawn, on a screen 720 pixels high;
    /// see <see cref="DetailLimit"/> for taller ones.
    /// </summary>
    public float DetailPixels { get; set; } = 16f;

    float _detailLimit = 16f;

    /// <summary>
    /// How far inside the true outline a coarse one may fall, as a share of the piece limit (0.8 pixels at 16).
    /// Pieces of the same length cut deepest into a mesh seen middling (a fruit 40 to 60 pixels across drawn
    /// with ten pieces round), and its edge against what lies behind is where a coarser form shows.
    /// </summary>
    public float DetailDeviation { get; set; } = DefaultDetailDeviation;

    public const float DefaultDetailDeviation = 0.05f;

    /// <summary>
    /// The limit on a screen <paramref name="height"/> pixels high: it grows with the square root of the height
    /// past 720, halfway between the same pixels (a taller screen paying for every extra pixel of outline) and
    /// the same share of the screen (each piece as coarse as at 720). A software rasteriser is bound by the
    /// pixels at large sizes, and a piece a few pixels longer on a large screen is no easier to see.
    /// </summary>
    public static float DetailLimit(float pixels, int height) => pixels * MathF.Sqrt(MathF.Max(1f, height / 720f));

    /// <summary>The triangles drawn last frame.</summary>
    public long TrianglesLastFrame => _trianglesDrawn;

    /// <summary>Renderers left out last frame because they were wholly outside the view.</summary>
    public int CulledLastFrame => _culled;

    /// <summary>Renderers left out last frame because others certainly hid them.</summary>
    public int OccludedLastFrame => _occluded;

    /// <summary>The triangles of those hidden renderers.</summary>
    public long OccludedTrianglesLastFrame => _occludedTriangles;

    /// <summary>Clears the screen and draws the world as its active camera sees it. Call between BeginDrawing and EndDrawing.</summary>
    public RenderStats Draw(World world, float time)
    {
        _drawCalls = 0;
        var rendering = world.Rendering;
        rendering.Presented = true;
        var camera = rendering.ActiveCamera;
        if (camera == null)
        {
            Rl.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            return rendering.LastFrame = default;
        }
        Rl.ClearBackground(ToRl(camera.clearColor));
        Gl.DrawRenderBatchActive();

        var view = camera.DeviceViewMatrix();
        var projection = camera.DeviceProjectionMatrix();
        var viewProjection = view * projection;
        _frame++;

        Gl.EnableDepthTest();
        Gl.EnableDepthMask();
        Gl.EnableBackfaceCulling();
        // Our world is left-handed and the view flips z, which turns every triangle's winding round.
        Gl.SetCullFace(0);
        int meshes = DrawMeshes(rendering, camera, view, projection, viewProjection, time);

        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        var (lines, particles) = DrawFlat(rendering, camera, viewProjection);

        Gl.EnableDepthMask();
        Gl.DisableDepthTest();
        Gl.SetCullFace(1);
        Gl.EnableBackfaceCulling();
        Gl.DisableVertexArray();
        Gl.DisableShader();
        Gl.ActiveTextureSlot(0);
        Gl.DisableTexture();
        return rendering.LastFrame = new RenderStats(_drawCalls, meshes, lines, particles);
    }

    // ---------------------------------------------------------------- meshes

    int DrawMeshes(RenderWorld rendering, Camera camera, Matrix4x4 view, Matrix4x4 projection, Matrix4x4 viewProjection, float time)
    {
        var stages = rendering.Stages;
        stages.BeginFrame();
        Cull(rendering, camera, projection, viewProjection);
        stages.Switch(RenderStage.Batch);
        int drawn = Batch();
        stages.Switch(RenderStage.Sort);
        Sort(camera);
        stages.Switch(RenderStage.Upload);
        var sky = rendering.SkyMaterial;
        Upload(rendering, sky);
        stages.Switch(RenderStage.Submit);
        Submit(camera, sky, view, projection, viewProjection, time);
        stages.EndFrame();
        return drawn;
    }

    /// <summary>
    /// Keeps in <see cref="_candidates"/> the renderers that can show: first what the view holds, with the sure
    /// occluders among it; then, of those, the ones the occluders do not certainly hide.
    /// </summary>
    void Cull(RenderWorld rendering, Camera camera, Matrix4x4 projection, Matrix4x4 viewProjection)
    {
        SetFrustum(viewProjection);
        _viewProjection = viewProjection;
        // Pixels across the screen's height per unit of size at distance 1 along the view.
        int height = Gl.GetFramebufferHeight();
        _pixelsAtOne = MathF.Abs(projection.M22) * 0.5f * height;
        _detailLimit = DetailLimit(DetailPixels, height);
        _culled = _occluded = 0;
        _occludedTriangles = 0;
        _candidateCount = 0;
        bool occlusion = OcclusionCulling;
        if (occlusion) _occlusion.Begin(viewProjection, projection, camera.nearClip, camera.farClip);
        foreach (var r in rendering.Renderers)
        {
            var mesh = r.mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var model = r.WorldMatrix;
            float sway = Sway(r);
            bool sways = sway > 0;
            if (mesh.DetailLevels.Count > 0 && DetailLevels) mesh = Detail(r, mesh, model);
            // The box of the form drawn: a coarse one can reach a hair past the full one.
            var box = mesh.LocalBounds.Transformed(model);
            if (sways) box = Padded(box);
            if (r.material is { } m && WaterWaves.Moves(m)) box = new Bounds(box.Center, box.Size + new Vector3(0, 2f * WaterWaves.Reach(WaterWaves.Of(m)), 0));
            if (!InView(box)) { _culled++; continue; }
            if (_candidates.Length == _candidateCount) Array.Resize(ref _candidates, _candidateCount * 2);
            _candidates[_candidateCount++] = new Candidate { Renderer = r, Mesh = mesh, Model = model, Box = box, Sway = sway };
            if (occlusion && !sways && mesh.InnerBall.Radius > 0 && IsOpaque(r)) _occlusion.AddOccluder(box, mesh.InnerBall.Centre, mesh.InnerBall.Radius, model);
        }
        if (!occlusion) return;
        int kept = 0;
        for (int k = 0; k < _candidateCount; k++)
        {
            if (IsHidden(in _candidates[k]))
            {
                _occluded++;
                _occludedTriangles += _candidates[k].Mesh.TriangleCount;
                continue;
            }
            if (kept != k) _candidates[kept] = _candidates[k];
            kept++;
        }
        Array.Clear(_candidates, kept, _candidateCount - kept);
        _candidateCount = kept;
    }

    /// <summary>Each kept renderer into the group of its mesh, material and texture, with its instance data; returns how many.</summary>
    int Batch()
    {
        _trianglesDrawn = 0;
        foreach (var g in _groupList) { g.Count = 0; g.Emits = false; }
        for (int k = 0; k < _candidateCount; k++)
        {
            ref var candidate = ref _candidates[k];
            var r = candidate.Renderer;
            var model = candidate.Model;
            var mesh = candidate.Mesh;
            _trianglesDrawn += mesh.TriangleCount;
            var material = r.material ?? _defaultMaterial;
            var o = r.Overrides;
            var texture = o.TryGetTexture(ShaderProperty.MainTex, out var t) ? t : material.mainTexture;
            var key = (mesh, material, texture);
            if (!_groups.TryGetValue(key, out var group))
            {
                // Groups come and go as meshes change detail level: the ones forgotten are used again.
                group = _freeGroups.Count > 0 ? _freeGroups.Pop() : new Group();
                group.Mesh = mesh; group.Material = material; group.Texture = texture; group.Serial = _nextSerial++;
                group.Count = group.IdleFrames = 0; group.Variant = -1; group.ColorBitsVersion = -1;
                _groups[key] = group;
                _groupList.Add(group);
            }
            if (group.Count == group.Items.Length) Array.Resize(ref group.Items, group.Items.Length * 2);
            ref var item = ref group.Items[group.Count++];
            item.Row0 = new Vector4(model.M11, model.M21, model.M31, model.M41);
            item.Row1 = new Vector4(model.M12, model.M22, model.M32, model.M42);
            item.Row2 = new Vector4(model.M13, model.M23, model.M33, model.M43);
            var color = o.TryGetColor(ShaderProperty.Color, out var c) ? c : material.color;
            var emission = o.TryGetColor(ShaderProperty.EmissionColor, out var e) ? e : material.emissionColor;
            var offset = o.TryGetTextureOffset(ShaderProperty.MainTex, out var off) ? off : material.mainTextureOffset;
            item.Color = color.ToVector4();
            item.Emission = emission.ToVector4();
            if (emission.r != 0 || emission.g != 0 || emission.b != 0) group.Emits = true;
            item.Params = new Vector4(offset.X, offset.Y, candidate.Sway, r.SwayPhase);
        }
        int drawn = _candidateCount;
        // The renderers are not kept past the frame.
        Array.Clear(_candidates, 0, _candidateCount);
        _candidateCount = 0;
        ForgetIdleGroups();
        return drawn;
    }

    /// <summary>Each group's shader variant and its instances in drawing order; then the groups (<see cref="SortGroups"/>).</summary>
    void Sort(Camera camera)
    {
        var eye = camera.Transform.Position;
        var ahead = camera.Transform.Forward;
        foreach (var g in _groupList)
        {
            if (g.Count == 0) continue;
            g.Variant = MaterialVariant(g.Material) | MeshColorBits(g)
                | (g.Texture != null ? Shaders.TexturedBit : 0) | (g.Emits ? Shaders.EmissionBit : 0);
            SortInstances(g, eye, ahead, ref _depthKeys);
        }
        SortGroups(_groupList);
    }

    /// <summary>The frame's instances into one buffer (opaque groups first) and to the device, with new meshes and textures and the lights.</summary>
    void Upload(RenderWorld rendering, Material? sky)
    {
        int total = 0;
        for (int pass = 0; pass < 2; pass++)
            foreach (var g in _groupList)
            {
                if (g.Count == 0 || g.Material.transparent != (pass == 1)) continue;
                g.Start = total;
                if (_instances.Length < total + g.Count) Array.Resize(ref _instances, Math.Max(_instances.Length * 2, total + g.Count));
                Array.Copy(g.Items, 0, _instances, total, g.Count);
                total += g.Count;
                EnsureUploaded(g.Mesh);
                EnsureUploaded(g.Texture);
            }
        _instanceCount = total;
        if (sky != null)
        {
            EnsureUploaded(_skyDome);
            EnsureUploaded(sky.mainTexture ?? _clearTexture);
        }
        if (total == 0) return;
        UploadInstances(total);
        CollectLighting(rendering);
        CollectFog(rendering, sky);
    }

    /// <summary>The draw calls: opaque groups, the sky, then the see-through groups without writing depth.</summary>
    void Submit(Camera camera, Material? sky, Matrix4x4 view, Matrix4x4 projection, Matrix4x4 viewProjection, float time)
    {
        if (_instanceCount == 0)
        {
            if (sky != null) DrawSky(sky, view, projection);
            return;
        }
        var eye = camera.Transform.Position;
        int lightsBit = _lightCount > 0 ? Shaders.PointLightsBit : 0;
        int fogBit = _fogOn ? Shaders.FogBit : 0;
        for (int pass = 0; pass < 2; pass++)
        {
            GpuProgram? current = null;
            if (pass == 1)
            {
                // The sky after what is solid, before what shows it through.
                if (sky != null) DrawSky(sky, view, projection);
                Gl.DisableDepthMask();
            }
            foreach (var g in _groupList)
            {
                if (g.Count == 0 || g.Material.transparent != (pass == 1)) continue;
                int variant = ((g.Variant & Shaders.UnlitBit) != 0 ? g.Variant : g.Variant | lightsBit) | fogBit;
                var program = Program(variant);
                // A variant that fell back to the full shader needs the full shader's frame values.
                if (program == _lit) variant = FullVariant;
                if (program != current)
                {
                    program.Use();
                    current = program;
                    if (_preparedFrame[variant] != _frame)
                    {
                        _preparedFrame[variant] = _frame;
                        program.Set("uViewProjection", viewProjection);
                        program.Set("uTime", time);
                        program.Set("uCameraPos", eye);
                        program.SetInt("uTexture", 0);
                        ApplyLighting(program, variant);
                        ApplyFog(program, variant);
                    }
                }
                var mesh = g.Mesh;
                BindTexture(g.Texture);
                program.Set("uTextureScale", g.Material.mainTextureScale);
                if ((variant & Shaders.SpecularBit) != 0) program.Set("uSpecular", Specular(g.Material));
                if ((variant & Shaders.WavesBit) != 0)
                {
                    program.Set("uWave", WaterWaves.Of(g.Material));
                    program.Set("uWaveHeading", WaterWaves.Heading(g.Material));
                }
                Gl.EnableVertexArray(mesh.GpuVao);
                BindInstanceAttributes(g.Start);
                Gl.DrawVertexArrayElementsInstanced(0, mesh.GpuIndexCount, null, g.Count);
                _drawCalls++;
            }
            Gl.EnableDepthMask();
        }
        Gl.DisableVertexArray();
    }

    /// <summary>
    /// The coarsest of a mesh's forms whose outline pieces span at most <see cref="DetailLimit"/> on the screen
    /// here. A renderer keeps the form it had until the size is a clear step past the limit either way, so one
    /// resting at the limit does not switch every frame.
    /// </summary>
    Mesh Detail(MeshRenderer r, Mesh mesh, in Matrix4x4 model)
    {
        float span = Span(mesh, model, _viewProjection, _pixelsAtOne);
        if (!(span > 0)) { r.DetailLevel = 0; return mesh; }
        int level = ChooseLevel(mesh, span, r.DetailLevel, _detailLimit, DetailDeviation);
        r.DetailLevel = level;
        return level == 0 ? mesh : mesh.DetailLevels[level - 1];
    }

    /// <summary>
    /// Pixels round the mesh's widest round (<see cref="Mesh.SegmentRadius"/>) as seen here, <paramref name="pixelsAtOne"/>
    /// being the pixels a unit spans at distance 1 along the view: its pieces each span this over
    /// <see cref="Mesh.Segments"/>. 0 behind the eye.
    /// </summary>
    internal static float Span(Mesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, float pixelsAtOne)
    {
        float w = Vector4.Transform(new Vector4(Vector3.Transform(mesh.LocalBounds.Center, model), 1f), viewProjection).W;
        OcclusionCuller.Stretch(model, out _, out float greatest);
        float across = 2f * (mesh.SegmentRadius > 0 ? mesh.SegmentRadius : mesh.OuterRadius) * greatest;
        if (!(w > 1e-3f) || !(across > 0)) return 0;
        return MathF.PI * across * pixelsAtOne / w;
    }

    /// <summary>
    /// The detail level (0 the mesh itself) for a mesh whose outline spans <paramref name="span"/> pixels round,
    /// drawn at <paramref name="current"/> last frame: the coarsest whose pieces stay within
    /// <paramref name="limit"/> pixels and whose outline falls at most <paramref name="deviation"/> times the limit
    /// inside the round, except that the current one is kept while within a step of the limit.
    /// </summary>
    public static int ChooseLevel(Mesh mesh, float span, int current, float limit, float deviation = DefaultDetailDeviation)
    {
        int clearly = Coarsest(mesh, span, limit / DetailHysteresis, deviation);
        int still = Coarsest(mesh, span, limit * DetailHysteresis, deviation);
        return Math.Clamp(current, clearly, still);
    }

    /// <summary>The highest level (0 the mesh itself) whose pieces and outline stay within <paramref name="limit"/>.</summary>
    static int Coarsest(Mesh mesh, float span, float limit, float deviation)
    {
        if (mesh.Segments <= 0) return 0;
        var levels = mesh.DetailLevels;
        float inside = deviation * limit;
        int level = 0;
        for (int i = 0; i < levels.Count; i++)
            if (span / levels[i].Segments <= limit && OutlineInside(span, levels[i].Segments) <= inside) level = i + 1; else break;
        return level;
    }

    /// <summary>Pixels a round <paramref name="span"/> pixels round falls inside itself midway along each of <paramref name="segments"/> straight pieces.</summary>
    public static float OutlineInside(float span, int segments) => span / (2 * MathF.PI) * (1 - MathF.Cos(MathF.PI / segments));

    /// <summary>By the ball round the mesh where its frame keeps it a ball, else by its box.</summary>
    bool IsHidden(in Candidate c)
    {
        if (c.Sway <= 0 && OcclusionCuller.Stretch(c.Model, out _, out float scale))
            return _occlusion.IsHidden(Vector3.Transform(c.Mesh.LocalBounds.Center, c.Model), c.Mesh.OuterRadius * scale);
        return _occlusion.IsHidden(c.Box);
    }

    /// <summary>
    /// Drawn opaque: a mesh that can stand for what it hides. A see-through colour or texture would let what
    /// was drawn behind it before show through.
    /// </summary>
    static bool IsOpaque(MeshRenderer r)
    {
        var material = r.material;
        if (material == null) return true;
        if (material.transparent) return false;
        var o = r.Overrides;
        var color = o.TryGetColor(ShaderProperty.Color, out var c) ? c : material.color;
        var texture = o.TryGetTexture(ShaderProperty.MainTex, out var t) ? t : material.mainTexture;
        return color.a >= 1f && (texture == null || texture.IsOpaque);
    }

    /// <summary>The vertex sway's speed ("_PlaySpeed"); 0 for a mesh that keeps its shape.</summary>
    float Sway(MeshRenderer r)
    {
        var material = r.material ?? _defaultMaterial;
        return r.Overrides.TryGetFloat(ShaderProperty.PlaySpeed, out var s) ? s : material.GetFloat(ShaderProperty.PlaySpeed);
    }

    static float Specular(Material m) => m.HasProperty(SpecularId) ? m.GetFloat(SpecularId) : DefaultSpecular;

    /// <summary>The shader bits a material needs: unlit, or specular where it has a highlight; waves where it has them.</summary>
    internal static int MaterialVariant(Material m)
    {
        int waves = WaterWaves.Moves(m) ? Shaders.WavesBit : 0;
        if (m.unlit) return Shaders.UnlitBit | waves;
        return (Specular(m) > 0 ? Shaders.SpecularBit : 0) | waves;
    }

    /// <summary>How the group's mesh colours its vertices, worked out again only when the mesh changes.</summary>
    static int MeshColorBits(Group g)
    {
        var mesh = g.Mesh;
        if (g.ColorBitsVersion != mesh.Version)
        {
            g.ColorBits = ColorBits(mesh.Colors);
            g.ColorBitsVersion = mesh.Version;
        }
        return g.ColorBits;
    }

    /// <summary>No bit without colours; <see cref="Shaders.GreyShadeBit"/> when every colour is an opaque grey; else full colours.</summary>
    internal static int ColorBits(Color[]? colors)
    {
        if (colors == null) return 0;
        foreach (var c in colors)
            if (c.r != c.g || c.g != c.b || c.a != 1f) return Shaders.VertexColorsBit;
        return Shaders.GreyShadeBit;
    }

    GpuProgram Program(int variant)
    {
        var p = _litVariants[variant];
        if (p != null) return p;
        p = new GpuProgram(Shaders.LitVertexVariant(variant), Shaders.LitFragmentVariant(variant));
        // A variant that does not compile falls back to the full shader, which draws the same picture.
        if (!p.Valid) { p.Dispose(); p = _lit; }
        return _litVariants[variant] = p;
    }

    /// <summary>
    /// Opaque groups by shader variant (the costliest switch), then nearest first, then material and texture.
    /// See-through ones farthest first whatever their shader: they write no depth, so one drawn after a nearer
    /// one would cover it (foam under the water it floats on).
    /// </summary>
    internal static void SortGroups(List<Group> groups)
    {
        groups.Sort(static (a, b) =>
        {
            int c = a.Material.transparent.CompareTo(b.Material.transparent);
            if (c != 0) return c;
            if (a.Material.transparent)
            {
                c = b.Depth.CompareTo(a.Depth);
                return c != 0 ? c : a.Serial.CompareTo(b.Serial);
            }
            c = a.Variant.CompareTo(b.Variant);
            if (c != 0) return c;
            c = a.Depth.CompareTo(b.Depth);
            if (c != 0) return c;
            c = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a.Material).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Material));
            if (c != 0) return c;
            c = (a.Texture == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a.Texture)).CompareTo(b.Texture == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Texture));
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        });
    }

    /// <summary>
    /// A group's instances by the distance of their origins along the view: nearest first, so hidden pixels fail
    /// the depth test early, or farthest first for a see-through group, so each blends over what lies behind it.
    /// </summary>
    internal static void SortInstances(Group g, Vector3 eye, Vector3 ahead, ref DepthKey[] keys)
    {
        int n = g.Count;
        if (keys.Length < n) keys = new DepthKey[Math.Max(n, keys.Length * 2)];
        bool farFirst = g.Material.transparent;
        float first = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            ref var item = ref g.Items[i];
            float d = Vector3.Dot(new Vector3(item.Row0.W, item.Row1.W, item.Row2.W) - eye, ahead);
            if (farFirst) d = -d;
            keys[i] = new DepthKey(d, i);
            if (d < first) first = d;
        }
        g.Depth = farFirst ? -first : first;
        if (n > 1) Array.Sort(keys, g.Items, 0, n);
    }

    /// <summary>
    /// A distance with the order the instance came in, so the sort keeps ties as they came: two instances at the
    /// same distance (stems meeting at a fruit's top) then stay in the same order whatever else the group holds,
    /// and leaving out a hidden one never changes which of them wins the pixels where they meet.
    /// </summary>
    internal readonly record struct DepthKey(float Depth, int Order) : IComparable<DepthKey>
    {
        public int CompareTo(DepthKey other)
        {
            int c = Depth.CompareTo(other.Depth);
            return c != 0 ? c : Order.CompareTo(other.Order);
        }
    }

    /// <summary>The six planes of the view, facing inwards, from the device's view-projection (row vectors).</summary>
    void SetFrustum(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = Plane(w + x); _frustum[1] = Plane(w - x);
        _frustum[2] = Plane(w + y); _frustum[3] = Plane(w - y);
        _frustum[4] = Plane(w + z); _frustum[5] = Plane(w - z);
    }

    static Plane Plane(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>A world box grown by as far as the vertex sway can move a mesh.</summary>
    static Bounds Padded(in Bounds box)
    {
        return new Bounds(box.Center, box.Size + new Vector3(2f * (0.1f + 0.1f * MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z)))));
    }

    /// <summary>False only when the box is wholly behind one plane of the view.</summary>
    bool InView(in Bounds box)
    {
        var centre = box.Center;
        var extent = box.Size * 0.5f;
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            float distance = Vector3.Dot(p.Normal, centre) + p.D;
            float reach = MathF.Abs(p.Normal.X) * extent.X + MathF.Abs(p.Normal.Y) * extent.Y + MathF.Abs(p.Normal.Z) * extent.Z;
            if (distance + reach < 0) return false;
        }
        return true;
    }

    void ForgetIdleGroups()
    {
        // Groups of meshes and materials that stopped being drawn go after a while, so dropped materials are not kept alive.
        // Walked backwards off the list itself, so forgetting needs no list of its own.
        for (int i = _groupList.Count - 1; i >= 0; i--)
        {
            var g = _groupList[i];
            g.IdleFrames = g.Count == 0 ? g.IdleFrames + 1 : 0;
            if (g.IdleFrames <= 300) continue;
            _groupList.RemoveAt(i);
            _groups.Remove((g.Mesh, g.Material, g.Texture));
            g.Mesh = null!; g.Material = null!; g.Texture = null;
            // The free list is made with room for all it keeps: past that a forgotten group is left to the collector.
            if (_freeGroups.Count < FreeGroupsKept) _freeGroups.Push(g);
        }
    }

    void CollectLighting(RenderWorld rendering)
    {
        var l = rendering.Lighting;
        var sunDir = l?.sunDirection ?? new Vector3(0.35f, -0.8f, 0.45f);
        if (sunDir.LengthSquared() < 1e-8f) sunDir = -Vector3.UnitY;
        var sun = (l?.sunColor ?? new Color(1f, 0.96f, 0.88f)) * (l?.sunIntensity ?? 1f);
        _sunDirection = Vector3.Normalize(sunDir);
        _sunColor = new Vector3(sun.r, sun.g, sun.b);
        var sky = l?.skyAmbient ?? new Color(0.55f, 0.62f, 0.72f);
        var ground = l?.groundAmbient ?? new Color(0.38f, 0.34f, 0.3f);
        _skyAmbient = new Vector3(sky.r, sky.g, sky.b);
        _groundAmbient = new Vector3(ground.r, ground.g, ground.b);
        _softness = l?.softness ?? 0.5f;

        int n = 0;
        foreach (var light in rendering.Lights)
        {
            if (n == Shaders.MaxPointLights) break;
            if (light.intensity <= 0 || light.range <= 0) continue;
            _lightPos[n] = light.Transform.Position;
            _lightColor[n] = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
            _lightRange[n] = light.range;
            n++;
        }
        _lightCount = n;
    }

    void ApplyLighting(GpuProgram program, int variant)
    {
        if ((variant & Shaders.UnlitBit) != 0) return;
        program.Set("uSunDirection", _sunDirection);
        program.Set("uSunColor", _sunColor);
        program.Set("uSkyAmbient", _skyAmbient);
        program.Set("uGroundAmbient", _groundAmbient);
        program.Set("uSoftness", _softness);
        if ((variant & Shaders.PointLightsBit) == 0) return;
        program.SetInt("uLightCount", _lightCount);
        if (_lightCount > 0)
        {
            program.Set("uLightPosition", _lightPos, _lightCount);
            program.Set("uLightColor", _lightColor, _lightCount);
            program.Set("uLightRange", _lightRange, _lightCount);
        }
    }

    void UploadInstances(int count)
    {
        _instanceSlot = (_instanceSlot + 1) % _instanceBuffers.Length;
        int slot = _instanceSlot;
        int bytes = count * sizeof(Instance);
        if (_instanceBuffers[slot] == 0 || _instanceCapacities[slot] < count)
        {
            if (_instanceBuffers[slot] != 0) Gl.UnloadVertexBuffer(_instanceBuffers[slot]);
            _instanceCapacities[slot] = Math.Max(count, _instanceCapacities[slot] * 2);
            _instanceBuffers[slot] = Gl.LoadVertexBuffer(null, _instanceCapacities[slot] * sizeof(Instance), true);
        }
        _instanceBuffer = _instanceBuffers[slot];
        fixed (Instance* p = _instances) Gl.UpdateVertexBuffer(_instanceBuffer, p, bytes, 0);
    }

    void BindInstanceAttributes(int start)
    {
        Gl.EnableVertexBuffer(_instanceBuffer);
        int stride = sizeof(Instance);
        for (uint i = 0; i < 6; i++)
        {
            Gl.SetVertexAttribute(4 + i, 4, Gl.FLOAT, false, stride, start * stride + (int)i * 16);
            Gl.EnableVertexAttribute(4 + i);
            Gl.SetVertexAttributeDivisor(4 + i, 1);
        }
    }

    void EnsureUploaded(Mesh mesh)
    {
        if (mesh.GpuVersion == mesh.Version && mesh.GpuVao != 0) return;
        // Its coarser forms go with it, so a fruit seen smaller later uploads nothing in the middle of play.
        foreach (var level in mesh.DetailLevels) EnsureUploaded(level);
        if (mesh.GpuVao != 0) FreeMesh(mesh); else _uploadedMeshes.Add(mesh);
        int n = mesh.VertexCount;
        if (_uploadFloats.Length < n * 12) _uploadFloats = new float[Math.Max(n * 12, _uploadFloats.Length * 2)];
        var data = _uploadFloats;
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Vertices[i]; var nn = mesh.Normals[i]; var uv = mesh.Uvs[i];
            var c = colors != null ? colors[i] : Color.White;
            int k = i * 12;
            data[k] = p.X; data[k + 1] = p.Y; data[k + 2] = p.Z;
            data[k + 3] = nn.X; data[k + 4] = nn.Y; data[k + 5] = nn.Z;
            data[k + 6] = uv.X; data[k + 7] = uv.Y;
            data[k + 8] = c.r; data[k + 9] = c.g; data[k + 10] = c.b; data[k + 11] = c.a;
        }
        int count = mesh.Indices.Length;
        if (_uploadIndices.Length < count) _uploadIndices = new ushort[Math.Max(count, _uploadIndices.Length * 2)];
        var indices = _uploadIndices;
        for (int i = 0; i < count; i++) indices[i] = (ushort)mesh.Indices[i];

        mesh.GpuVao = Gl.LoadVertexArray();
        Gl.EnableVertexArray(mesh.GpuVao);
        fixed (float* d = data) mesh.GpuVertexBuffer = Gl.LoadVertexBuffer(d, n * 12 * 4, false);
        Gl.SetVertexAttribute(0, 3, Gl.FLOAT, false, 48, 0); Gl.EnableVertexAttribute(0);
        Gl.SetVertexAttribute(1, 3, Gl.FLOAT, false, 48, 12); Gl.EnableVertexAttribute(1);
        Gl.SetVertexAttribute(2, 2, Gl.FLOAT, false, 48, 24); Gl.EnableVertexAttribute(2);
        Gl.SetVertexAttribute(3, 4, Gl.FLOAT, false, 48, 32); Gl.EnableVertexAttribute(3);
        fixed (ushort* ix = indices) mesh.GpuIndexBuffer = Gl.LoadVertexBufferElement(ix, count * 2, false);
        Gl.DisableVertexArray();
        mesh.GpuIndexCount = count;
        mesh.GpuVersion = mesh.Version;
    }

    static void FreeMesh(Mesh mesh)
    {
        Gl.UnloadVertexBuffer(mesh.GpuVertexBuffer);
        Gl.UnloadVertexBuffer(mesh.GpuIndexBuffer);
        Gl.UnloadVertexArray(mesh.GpuVao);
        mesh.GpuVao = mesh.GpuVertexBuffer = mesh.GpuIndexBuffer = 0;
        mesh.GpuVersion = -1;
    }

    /// <summary>A texture to the device on first use, and again when its pixels change.</summary>
    void EnsureUploaded(Texture? texture)
    {
        if (texture == null || (texture.GpuId != 0 && texture.GpuVersion == texture.Version)) return;
        if (texture.GpuId != 0) Gl.UnloadTexture(texture.GpuId); else _uploadedTextures.Add(texture);
        fixed (byte* px = texture.Pixels)
            texture.GpuId = Gl.LoadTexture(px, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        int filter = texture.Crisp ? Gl.TEXTURE_FILTER_NEAREST : Gl.TEXTURE_FILTER_LINEAR;
        Gl.TextureParameters(texture.GpuId, Gl.TEXTURE_MAG_FILTER, filter);
        if (texture.Mipmaps && !texture.Crisp)
        {
            int levels = 1;
            Gl.GenTextureMipmaps(texture.GpuId, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, &levels);
            Gl.TextureParameters(texture.GpuId, Gl.TEXTURE_MIN_FILTER, levels > 1 ? Gl.TEXTURE_FILTER_MIP_LINEAR : filter);
        }
        else Gl.TextureParameters(texture.GpuId, Gl.TEXTURE_MIN_FILTER, filter);
        Gl.TextureParameters(texture.GpuId, Gl.TEXTURE_WRAP_S, Gl.TEXTURE_WRAP_REPEAT);
        Gl.TextureParameters(texture.GpuId, Gl.TEXTURE_WRAP_T, Gl.TEXTURE_WRAP_REPEAT);
        texture.GpuVersion = texture.Version;
    }

    void BindTexture(Texture? texture)
    {
        EnsureUploaded(texture);
        Gl.ActiveTextureSlot(0);
        Gl.EnableTexture(texture?.GpuId ?? Gl.GetTextureIdDefault());
    }

    // ---------------------------------------------------------------- sky

    void DrawSky(Material sky, Matrix4x4 view, Matrix4x4 projection)
    {
        EnsureUploaded(_skyDome);
        var rotationOnly = view with { M41 = 0, M42 = 0, M43 = 0 };
        // Tested against what is drawn, never written: it lies just inside the far plane.
        Gl.EnableDepthTest();
        Gl.DisableDepthMask();
        Gl.DisableBackfaceCulling();
        _sky.Use();
        _sky.Set("uViewRotationProjection", rotationOnly * projection);
        _sky.Set("uZenith", Rgb(sky.color));
        _sky.Set("uHorizon", Rgb(SkyColors.Horizon(sky)));
        // Under haze the sky below the horizon is the haze itself, so ground cut by the far plane leaves no band.
        _sky.Set("uGround", _fogOn ? _fogColor : Rgb(SkyColors.Ground(sky)));
        _sky.Set("uRotation", sky.GetFloat(ShaderProperty.Rotation));
        _sky.Set("uTextureScale", sky.mainTextureScale);
        _sky.Set("uTextureOffset", sky.mainTextureOffset);
        _sky.SetInt("uTexture", 0);
        BindTexture(sky.mainTexture ?? _clearTexture);
        Gl.EnableVertexArray(_skyDome.GpuVao);
        // The dome has no instances: give the per-instance inputs fixed values.
        Gl.DrawVertexArrayElements(0, _skyDome.GpuIndexCount, null);
        _drawCalls++;
        Gl.DisableVertexArray();
        Gl.EnableDepthMask();
        Gl.EnableBackfaceCulling();
        Gl.SetCullFace(0);
    }

    // ---------------------------------------------------------------- lines and particles

    (int Lines, int Particles) DrawFlat(RenderWorld rendering, Camera camera, Matrix4x4 viewProjection)
    {
        _flatCount = 0;
        _flatBatchCount = 0;
        var eye = camera.Transform.Position;
        int lines = 0, particles = 0;
        foreach (var line in rendering.Lines)
        {
            if (!line.IsVisible) continue;
            var m = line.material ?? _lineMaterial;
            Begin(m.mainTexture);
            if (line.outlineWidth > 0) AddRibbon(line, m, eye, line.outlineWidth * 2, line.outlineColor.ToVector4());
            AddRibbon(line, m, eye, 0, null);
            lines++;
        }
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var fx in rendering.Effects)
        {
            if (fx.ParticleCount == 0) continue;
            var tex = fx.material?.mainTexture ?? _particleMaterial.mainTexture;
            Begin(tex);
            float glow = Math.Clamp(fx.glow, 0f, 1f);
            foreach (ref readonly var p in fx.Particles)
            {
                var (color, size) = fx.Look(p);
                var (centre, drawn) = ParticleEffect.TowardCamera(fx.WorldPosition(p), size, eye, fx.towardCamera);
                size = drawn;
                Vector3 rx, uy;
                if (p.Spin == 0 && p.Angle == 0) { rx = right * (size * 0.5f); uy = up * (size * 0.5f); }
                else
                {
                    var (sin, cos) = MathF.SinCos(ParticleEffect.AngleOf(p));
                    rx = (right * cos + up * sin) * (size * 0.5f);
                    uy = (up * cos - right * sin) * (size * 0.5f);
                }
                var c = Premultiplied(color.ToVector4(), glow);
                Quad(centre - rx - uy, centre + rx - uy, centre + rx + uy, centre - rx + uy, new(0, 0), new(1, 0), new(1, 1), new(0, 1), c, c);
                particles++;
            }
        }
        if (_flatCount == 0) return (lines, particles);

        EnsureFlatBuffer();
        fixed (FlatVertex* v = _flat) Gl.UpdateVertexBuffer(_flatBuffer, v, _flatCount * sizeof(FlatVertex), 0);
        // Colours come premultiplied by their alpha, so one blend covers (smoke, lines) and adds light (fire) alike.
        Gl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        _unlit.Use();
        _unlit.Set("uViewProjection", viewProjection);
        _unlit.SetInt("uTexture", 0);
        Gl.EnableVertexArray(_flatVao);
        for (int i = 0; i < _flatBatchCount; i++)
        {
            var b = _flatBatches[i];
            if (b.Count == 0) continue;
            BindTexture(b.Texture);
            Gl.DrawVertexArray(b.Start, b.Count);
            _drawCalls++;
        }
        Gl.DisableVertexArray();
        Gl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        return (lines, particles);
    }

    /// <summary>
    /// A colour as the flat pass blends it (one, one minus source alpha): its light times its alpha, and as alpha
    /// the share of what lies behind that it covers, which <paramref name="glow"/> takes away (1: the light adds).
    /// </summary>
    internal static Vector4 Premultiplied(Vector4 c, float glow) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W * (1f - glow));

    void Begin(Texture? texture)
    {
        if (_flatBatchCount > 0)
        {
            var last = _flatBatches[_flatBatchCount - 1];
            if (ReferenceEquals(last.Texture, texture)) return;
        }
        if (_flatBatches.Count == _flatBatchCount) _flatBatches.Add(new FlatBatch());
        var b = _flatBatches[_flatBatchCount++];
        b.Texture = texture;
        b.Start = _flatCount;
        b.Count = 0;
    }

    /// <summary>The line as a camera-facing strip; <paramref name="outline"/> draws it that colour and <paramref name="extraWidth"/> wider, as its rim.</summary>
    void AddRibbon(LineRenderer line, Material m, Vector3 eye, float extraWidth, Vector4? outline)
    {
        var pts = line.Points;
        int n = pts.Length;
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(line.WorldPoint(i - 1), line.WorldPoint(i));
        if (total <= 1e-6f) return;
        var tint = m.color;
        var scale = m.mainTextureScale;
        var offset = m.mainTextureOffset;
        float along = 0;
        Vector3 prevL = default, prevR = default;
        float prevU = 0;
        Vector4 prevC = default;
        for (int i = 0; i < n; i++)
        {
            var p = line.WorldPoint(i);
            if (i > 0) along += Vector3.Distance(line.WorldPoint(i - 1), p);
            var tangent = line.WorldPoint(Math.Min(i + 1, n - 1)) - line.WorldPoint(Math.Max(i - 1, 0));
            var side = Vector3.Cross(tangent, eye - p);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float f = along / total;
            float w = line.startWidth + (line.endWidth - line.startWidth) * f + extraWidth;
            var c = (Color.Lerp(line.startColor, line.endColor, f) * tint).ToVector4();
            if (outline is { } o) c = new Vector4(o.X, o.Y, o.Z, o.W * c.W);
            c = Premultiplied(c, 0f);
            var l = p - side * (w * 0.5f);
            var r = p + side * (w * 0.5f);
            float u = along * line.textureTiling * scale.X + offset.X;
            if (i > 0)
                Quad(prevL, l, r, prevR, new(prevU, offset.Y), new(u, offset.Y), new(u, offset.Y + scale.Y), new(prevU, offset.Y + scale.Y), prevC, c);
            prevL = l; prevR = r; prevU = u; prevC = c;
        }
    }

    /// <summary>Two triangles a-b-c, a-c-d; colour ca at a and d, cb at b and c.</summary>
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector4 ca, Vector4 cb)
    {
        if (_flat.Length < _flatCount + 6) Array.Resize(ref _flat, _flat.Length * 2);
        _flat[_flatCount++] = new FlatVertex { Position = a, Uv = ua, Color = ca };
        _flat[_flatCount++] = new FlatVertex { Position = b, Uv = ub, Color = cb };
        _flat[_flatCount++] = new FlatVertex { Position = c, Uv = uc, Color = cb };
        _flat[_flatCount++] = new FlatVertex { Position = a, Uv = ua, Color = ca };
        _flat[_flatCount++] = new FlatVertex { Position = c, Uv = uc, Color = cb };
        _flat[_flatCount++] = new FlatVertex { Position = d, Uv = ud, Color = ca };
        _flatBatches[_flatBatchCount - 1].Count += 6;
    }

    void EnsureFlatBuffer()
    {
        if (_flatVao != 0 && _flatCapacity >= _flatCount) return;
        if (_flatVao != 0) { Gl.UnloadVertexBuffer(_flatBuffer); Gl.UnloadVertexArray(_flatVao); }
        _flatCapacity = Math.Max(_flat.Length, _flatCount);
        _flatVao = Gl.LoadVertexArray();
        Gl.EnableVertexArray(_flatVao);
        _flatBuffer = Gl.LoadVertexBuffer(null, _flatCapacity * sizeof(FlatVertex), true);
        int stride = sizeof(FlatVertex);
        Gl.SetVertexAttribute(0, 3, Gl.FLOAT, false, stride, 0); Gl.EnableVertexAttribute(0);
        Gl.SetVertexAttribute(1, 2, Gl.FLOAT, false, stride, 12); Gl.EnableVertexAttribute(1);
        Gl.SetVertexAttribute(2, 4, Gl.FLOAT, false, stride, 20); Gl.EnableVertexAttribute(2);
        Gl.DisableVertexArray();
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255 + 0.5f), 0, 255));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _uploadedMeshes) if (m.GpuVao != 0) FreeMesh(m);
        if (_skyDome.GpuVao != 0) FreeMesh(_skyDome);
        foreach (var t in _uploadedTextures) { if (t.GpuId != 0) Gl.UnloadTexture(t.GpuId); t.GpuId = 0; t.GpuVersion = -1; }
        foreach (var b in _instanceBuffers) if (b != 0) Gl.UnloadVertexBuffer(b);
        Array.Clear(_instanceBuffers);
        if (_flatVao != 0) { Gl.UnloadVertexBuffer(_flatBuffer); Gl.UnloadVertexArray(_flatVao); }
        _instanceBuffer = _flatVao = _flatBuffer = 0;
        foreach (var p in _litVariants) if (p != null && p != _lit) p.Dispose();
        _lit.Dispose(); _unlit.Dispose(); _sky.Dispose();
    }
}
