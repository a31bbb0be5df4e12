/*
 * Draws one frame of a World in a fixed sequence. Draw empties the batches kept from earlier
 * frames, files each mesh renderer into one, sends lights, sun and haze to the shader, then issues
 * the sky, opaque batches, opaque renderers with values of their own, see-through batches and
 * particles. Device meshes, materials, textures and batches are made on first sight and stay in
 * dictionaries until Dispose. Uniforms belong to the shared shader and keep their last value, so
 * the helpers set them again before each draw that depends on them. The constructor, Draw and
 * Dispose all need the library's window to be open.
 */
using System.Numerics;
using FruitVolley.Engine;
using Raylib_cs;
using Gl = Raylib_cs.Rlgl;
using Rl = Raylib_cs.Raylib;

namespace FruitVolley.Bench;

/// <summary>
/// The yardstick for our renderer: the same picture drawn with the drawing library's own calls and nothing of
/// ours in between. Every mesh (with its vertex colours) and texture goes to the device once; each frame the
/// renderers are sorted into one instance list per mesh, material and texture and each list is one instanced
/// draw, with a textured shader lit as the game lights (hemisphere ambient, a wrapped sun, the sun's highlight
/// where a material has one, emission, the scene's point lights, a water surface's waves, the sway of flowers and crowns). The sky is the same dome with the
/// same sky shading, drawn first over the whole screen, as a plain program would; see-through meshes go farthest
/// first; particles are camera-facing quads through the library's own batch, blended premultiplied as a glowing
/// effect needs. It reads the world's renderers the way ours does, so both draw the same things from the same
/// poses. The bench's levels show no lines (no one aims), so none are drawn here.
/// </summary>
public sealed unsafe class BareDrawing : IDisposable
{
    /// <summary>
    /// The wave functions called in main, WaveFade and WaveHeight, come from the text spliced in
    /// from WaterWaves, so their signatures must match. Sway grows with the square of the height
    /// above y = -0.5: a vertex at y = 0.5 has h = 1 and moves at most 0.06 in x and 0.03 in z,
    /// while one at the bottom stays put. fogDepth takes gl_Position.w, which under a perspective
    /// projection is the depth along the view.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        uniform vec2 textureScale;
        uniform vec2 textureOffset;
        uniform vec4 wave;
        uniform vec2 waveHeading;
        uniform float time;
        uniform vec3 cameraPosition;
        uniform vec2 sway;
        out vec3 worldPos;
        out vec3 normal;
        out vec2 uv;
        out vec4 color;
        out float fogDepth;
        """ + "\n" + WaterWaves.Glsl + "\n" + """
        void main()
        {
            vec3 p = vertexPosition;
            // Flowers and crowns sway (speed, phase), more the higher above the mesh's bottom.
            if (sway.x > 0.0)
            {
                float h = max(p.y + 0.5, 0.0);
                float t = time * sway.x * 2.0 + sway.y;
                p.x += sin(t) * 0.06 * h * h;
                p.z += cos(t * 0.8) * 0.03 * h * h;
            }
            vec4 world = instanceTransform * vec4(p, 1.0);
            // The inverse transpose of a turn and a scale: each axis divided by its squared length, so a
            // stretched mesh (the Highway's hills) keeps its normals square to its surface.
            mat3 m = mat3(instanceTransform);
            normal = m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])));
            if (wave.x > 0.0)
            {
                vec2 slope;
                float fade = WaveFade(world.xz, cameraPosition, wave);
                world.y += WaveHeight(world.xz, time, wave, waveHeading, slope) * fade;
                normal = normalize(normal) - vec3(slope.x, 0.0, slope.y) * (wave.w * fade);
            }
            worldPos = world.xyz;
            uv = vertexTexCoord * textureScale + textureOffset;
            color = vertexColor;
            gl_Position = viewProjection * world;
            fogDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// Names such as texture0 and colDiffuse are the library's own and are filled from the material
    /// at each draw; the others are set by this class. Wrapping lets light reach past the edge:
    /// with softness 0.5 a surface side-on to the sun still gets 0.5 / 1.5, about a third, and
    /// darkness starts at a dot product of -0.5. Unlit surfaces leave early, with haze but no
    /// lighting. Haze changes only the colour, so alpha still comes from the base.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec3 worldPos;
        in vec3 normal;
        in vec2 uv;
        in vec4 color;
        in float fogDepth;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogScale;
        uniform float fogAmount;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float softness;
        uniform vec3 cameraPosition;
        uniform float specular;
        uniform float unlit;
        uniform vec3 emission;
        uniform int lightCount;
        uniform vec3 lightPosition[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * color * texture(texture0, uv);
            float fog = clamp((fogDepth - fogStart) * fogScale, 0.0, fogAmount);
            if (unlit > 0.5) { finalColor = vec4(mix(base.rgb + emission, fogColor, fog), base.a); return; }
            vec3 n = normalize(normal);
            vec3 toSun = -sunDirection;
            float wrap = max((dot(n, toSun) + softness) / (1.0 + softness), 0.0);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * wrap;
            // Point lights (a blast's flash) fade to nothing at their range, a quarter of them round the back.
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPosition[i] - worldPos;
                float dist = length(d);
                float fade = clamp(1.0 - dist / max(lightRange[i], 0.001), 0.0, 1.0);
                light += lightColor[i] * fade * fade * (max(dot(n, d / max(dist, 0.0001)), 0.0) * 0.75 + 0.25);
            }
            vec3 c = base.rgb * light + emission;
            if (specular > 0.0)
            {
                vec3 v = normalize(cameraPosition - worldPos);
                c += sunColor * pow(max(dot(reflect(-toSun, n), v), 0.0), 24.0) * specular;
            }
            finalColor = vec4(mix(c, fogColor, fog), base.a);
        }
        """;

    // The dome round the eye, with the game's sky shading (gradient, clouds from the texture).
    const string SkyVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        out vec3 vDirection;
        out vec2 vLonLat;
        void main()
        {
            vDirection = vertexPosition;
            vLonLat = vertexTexCoord;
            gl_Position = viewProjection * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// One mesh, material and texture combination, kept from frame to frame. Count, Items and
    /// Farthest are reset by each Draw; the rest is filled in once when the batch is made, apart
    /// from Transforms, which is overwritten and may grow.
    /// </summary>
    sealed class Batch
    {
        public Raylib_cs.Mesh Mesh;
        public Raylib_cs.Material Material;
        public Vector2 TextureScale, TextureOffset;
        public Vector3 Emission;
        public Vector4 Wave;
        public Vector2 WaveHeading;
        /// <summary>
        /// Unlit is 0 or 1 held as a float, because the shader tests it against 0.5.
        /// </summary>
        public float Specular, Unlit;
        public bool Transparent;
        /// <summary>
        /// Only the first Count entries belong to this frame; what follows is left over. Just the
        /// opaque renderers without values of their own are put here.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        /// <summary>Every renderer of the batch this frame, for drawing see-through ones in order.</summary>
        public readonly List<Item> Items = new();
        /// <summary>
        /// The batch's index in the batch list. It settles ties in the see-through sort, since
        /// List.Sort does not keep equal elements in order.
        /// </summary>
        public int Serial;
        /// <summary>
        /// Greatest view depth among this frame's renderers. It starts each frame at float.MinValue
        /// so that the first depth replaces it, even a negative one from behind the eye.
        /// </summary>
        public float Farthest;
    }

    /// <summary>A renderer: its matrix, its distance along the view, and its own colour, glow or texture offset if it has them.</summary>
    readonly record struct Item(Matrix4x4 Transform, float Depth, int Order, bool Own, Raylib_cs.Color Color, Vector3 Emission, Vector2 Offset, Vector2 Sway);

    readonly Shader _shader, _skyShader;
    /// <summary>
    /// Uniform locations are looked up once in the constructor, because finding them by name for
    /// every draw would be slow. A name the shader does not use gives -1.
    /// </summary>
    readonly int _viewProjection, _sun, _textureScale, _skyViewProjection;
    readonly int _fogColor, _fogStart, _fogScale, _fogAmount;
    readonly int _sunColor, _skyAmbient, _groundAmbient, _softness, _cameraPosition, _textureOffset, _specular, _unlit, _emission, _wave, _waveHeading, _time;
    readonly int _lightCount, _lightPosition, _lightColor, _lightRange, _sway;
    readonly int _zenith, _horizon, _ground, _rotation, _skyScale, _skyOffset;
    /// <summary>
    /// A mesh is uploaded the first time it is met and then reused, so vertices changed afterwards
    /// do not reach the device through this cache.
    /// </summary>
    readonly Dictionary<FruitVolley.Engine.Mesh, Raylib_cs.Mesh> _meshes = new();
    /// <summary>
    /// The texture is part of the key because a renderer can override its material's texture; each
    /// pairing then needs a device material of its own.
    /// </summary>
    readonly Dictionary<(FruitVolley.Engine.Material, FruitVolley.Engine.Texture?), Raylib_cs.Material> _materials = new();
    readonly Dictionary<FruitVolley.Engine.Texture, Texture2D> _textures = new();
    readonly Dictionary<(FruitVolley.Engine.Mesh, FruitVolley.Engine.Material, FruitVolley.Engine.Texture?), Batch> _batches = new();
    /// <summary>
    /// The same batches as in the dictionary, in the order they were made, which gives a steady
    /// drawing order and makes Serial an index.
    /// </summary>
    readonly List<Batch> _batchList = new();
    readonly FruitVolley.Engine.Mesh _domeSource = Primitives.Sphere(24, 12);
    readonly Raylib_cs.Mesh _dome;
    readonly Raylib_cs.Material _domeMaterial;
    /// <summary>
    /// Refilled each frame so that drawing the dome allocates nothing.
    /// </summary>
    readonly Matrix4x4[] _domeTransform = new Matrix4x4[1];
    /// <summary>
    /// Stands in for renderers that have no material, giving them a light grey.
    /// </summary>
    readonly FruitVolley.Engine.Material _fallback = new("Default") { color = new FruitVolley.Engine.Color(0.85f, 0.85f, 0.85f) };

    public BareDrawing()
    {
        _shader = Rl.LoadShaderFromMemory(VertexShader, FragmentShader);
        // The library's instanced draw feeds the per-instance matrices to the attribute named in
        // this slot. It would otherwise look for a uniform there, so the slot has to be pointed at
        // our attribute before the first draw.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewProjection = Rl.GetShaderLocation(_shader, "viewProjection");
        _sun = Rl.GetShaderLocation(_shader, "sunDirection");
        _textureScale = Rl.GetShaderLocation(_shader, "textureScale");
        _textureOffset = Rl.GetShaderLocation(_shader, "textureOffset");
        _sunColor = Rl.GetShaderLocation(_shader, "sunColor");
        _skyAmbient = Rl.GetShaderLocation(_shader, "skyAmbient");
        _groundAmbient = Rl.GetShaderLocation(_shader, "groundAmbient");
        _softness = Rl.GetShaderLocation(_shader, "softness");
        _cameraPosition = Rl.GetShaderLocation(_shader, "cameraPosition");
        _specular = Rl.GetShaderLocation(_shader, "specular");
        _unlit = Rl.GetShaderLocation(_shader, "unlit");
        _emission = Rl.GetShaderLocation(_shader, "emission");
        _wave = Rl.GetShaderLocation(_shader, "wave");
        _waveHeading = Rl.GetShaderLocation(_shader, "waveHeading");
        _time = Rl.GetShaderLocation(_shader, "time");
        _lightCount = Rl.GetShaderLocation(_shader, "lightCount");
        _sway = Rl.GetShaderLocation(_shader, "sway");
        _lightPosition = Rl.GetShaderLocation(_shader, "lightPosition");
        _lightColor = Rl.GetShaderLocation(_shader, "lightColor");
        _lightRange = Rl.GetShaderLocation(_shader, "lightRange");
        _fogColor = Rl.GetShaderLocation(_shader, "fogColor");
        _fogStart = Rl.GetShaderLocation(_shader, "fogStart");
        _fogScale = Rl.GetShaderLocation(_shader, "fogScale");
        _fogAmount = Rl.GetShaderLocation(_shader, "fogAmount");
        // The fragment half is the engine's own sky shader, so the uniform names looked up below
        // must match those it declares.
        _skyShader = Rl.LoadShaderFromMemory(SkyVertexShader, Shaders.SkyFragment);
        _skyShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(_skyShader, "instanceTransform");
        _skyViewProjection = Rl.GetShaderLocation(_skyShader, "viewProjection");
        _zenith = Rl.GetShaderLocation(_skyShader, "uZenith");
        _horizon = Rl.GetShaderLocation(_skyShader, "uHorizon");
        _ground = Rl.GetShaderLocation(_skyShader, "uGround");
        _rotation = Rl.GetShaderLocation(_skyShader, "uRotation");
        _skyScale = Rl.GetShaderLocation(_skyShader, "uTextureScale");
        _skyOffset = Rl.GetShaderLocation(_skyShader, "uTextureOffset");
        _dome = Upload(_domeSource);
        // Only the shader is fixed here; the dome's texture is chosen in each Draw, as the world's
        // sky may change.
        _domeMaterial = Rl.LoadMaterialDefault();
        _domeMaterial.Shader = _skyShader;
    }

    /// <summary>
    /// When a shader fails to compile the library can hand back its default one, which still counts
    /// as valid. The default has no instanceTransform attribute, so a location of -1 gives that
    /// case away.
    /// </summary>
    public bool Ready => Rl.IsShaderValid(_shader) && _shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0
        && Rl.IsShaderValid(_skyShader) && _skyShader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    /// <summary>Clears and draws the world as its active camera sees it. Returns the draw calls issued.</summary>
    public int Draw(World world)
    {
        var camera = world.Rendering.ActiveCamera;
        if (camera == null) { Rl.ClearBackground(Raylib_cs.Color.Black); return 0; }
        Rl.ClearBackground(new Raylib_cs.Color(90, 168, 240, 255));
        // Sends out whatever the library still has queued before the depth and culling states
        // change, so those shapes are drawn under the states they were queued with.
        Gl.DrawRenderBatchActive();

        // The batches themselves stay, with their grown arrays and lists, so a steady scene needs
        // no new ones. A batch whose renderers are gone stays empty and is skipped when drawing.
        foreach (var b in _batchList) { b.Count = 0; b.Items.Clear(); b.Farthest = float.MinValue; }
        _own.Clear();
        var eye = camera.Transform.Position;
        var ahead = camera.Transform.Forward;
        foreach (var r in world.Rendering.MeshRenderers)
        {
            var mesh = r.mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var material = r.material ?? _fallback;
            // A texture set on the renderer wins over the material's, and the result goes into the
            // batch key, so such a renderer can still be drawn instanced with others sharing it.
            var texture = r.Overrides.TryGetTexture(ShaderProperty.MainTex, out var t) ? t : material.mainTexture;
            if (!_batches.TryGetValue((mesh, material, texture), out var batch))
            {
                if (!_meshes.TryGetValue(mesh, out var uploaded)) _meshes[mesh] = uploaded = Upload(mesh);
                if (!_materials.TryGetValue((material, texture), out var made)) _materials[(material, texture)] = made = MakeMaterial(material.color, texture);
                // The material's settings are copied once, when the batch is made; later frames
                // find the batch in the dictionary and do not read these from the material again.
                batch = new Batch
                {
                    Mesh = uploaded, Material = made, Transparent = material.transparent,
                    TextureScale = material.mainTextureScale, TextureOffset = material.mainTextureOffset,
                    Emission = Rgb(material.emissionColor), Unlit = material.unlit ? 1 : 0,
                    Wave = WaterWaves.Of(material), WaveHeading = WaterWaves.Heading(material),
                    Specular = material.unlit ? 0 : material.HasProperty("_Specular") ? material.GetFloat("_Specular") : WindowRenderer.DefaultSpecular,
                    Serial = _batchList.Count,
                };
                _batches[(mesh, material, texture)] = batch;
                _batchList.Add(batch);
            }
            // A renderer with a colour, glow or texture offset of its own (a contact shadow's strength, a crate
            // lighting up, a flowing surface) is drawn by itself with those.
            var o = r.Overrides;
            // Turns true as soon as one value differs per renderer and cannot travel with the
            // instance matrices, which are all an instanced draw carries here.
            bool own = false;
            var color = material.color;
            var emission = material.emissionColor;
            var offset = material.mainTextureOffset;
            if (o.TryGetColor(ShaderProperty.Color, out var c)) { color = c; own = true; }
            if (o.TryGetColor(ShaderProperty.EmissionColor, out var e)) { emission = e; own = true; }
            if (o.TryGetTextureOffset(ShaderProperty.MainTex, out var off)) { offset = off; own = true; }
            // The renderer's own speed wins over the material's. Sway is a uniform and its phase
            // belongs to the renderer, so anything with a speed above zero is drawn by itself.
            float speed = o.TryGetFloat(ShaderProperty.PlaySpeed, out var sp) ? sp : material.GetFloat(ShaderProperty.PlaySpeed);
            var sway = speed > 0 ? new Vector2(speed, r.SwayPhase) : Vector2.Zero;
            if (speed > 0) own = true;
            var world4 = r.WorldMatrix;
            // Depth along the view direction, not straight-line distance: with the eye at the
            // origin looking along +z, an object at (3, 0, 4) has depth 4, not 5. It is measured
            // to the renderer's origin, so large meshes sort by that point.
            float depth = Vector3.Dot(world4.Translation - eye, ahead);
            // The library reads its matrices the other way round from ours.
            var item = new Item(Matrix4x4.Transpose(world4), depth, batch.Items.Count, own, ToRl(color), Rgb(emission), offset, sway);
            // Items holds all the batch's renderers, but only see-through batches are drawn from
            // it. The item's Order was taken from the list's length before this add, so it is the
            // arrival index.
            batch.Items.Add(item);
            batch.Farthest = MathF.Max(batch.Farthest, depth);
            // See-through renderers must wait until all of them are known and sorted, so they stay
            // in Items and leave Count at zero.
            if (batch.Transparent) continue;
            if (own) { _own.Add((batch, item)); continue; }
            // Doubles when full, 16 to 32 to 64, and keeps the new size for later frames.
            if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
            batch.Transforms[batch.Count++] = item.Transform;
        }
        SetLights(world.Rendering);

        var view = camera.DeviceViewMatrix();
        var projection = camera.DeviceProjectionMatrix();
        // System.Numerics multiplies row vectors, so view comes before projection; the transpose
        // turns the product round for the library and for the shader, which multiplies column
        // vectors.
        Rl.SetShaderValueMatrix(_shader, _viewProjection, Matrix4x4.Transpose(view * projection));
        var lighting = world.Rendering.Lighting;
        // Worlds without lighting settings fall back to the constants in this block, so each
        // uniform still gets a value.
        var sunDirection = Vector3.Normalize(lighting?.sunDirection ?? new Vector3(0.35f, -0.8f, 0.45f));
        var sunColor = (lighting?.sunColor ?? new FruitVolley.Engine.Color(1f, 0.96f, 0.88f)) * (lighting?.sunIntensity ?? 1f);
        Rl.SetShaderValue(_shader, _sun, sunDirection, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _sunColor, Rgb(sunColor), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _skyAmbient, Rgb(lighting?.skyAmbient ?? new FruitVolley.Engine.Color(0.55f, 0.62f, 0.72f)), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _groundAmbient, Rgb(lighting?.groundAmbient ?? new FruitVolley.Engine.Color(0.38f, 0.34f, 0.3f)), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _softness, lighting?.softness ?? 0.5f, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _cameraPosition, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _time, world.Time.GameTime, ShaderUniformDataType.Float);
        // Distance haze towards the sky's horizon colour, and under it the sky below the horizon.
        var fog = world.Rendering.Fog;
        float fogAmount = fog == null ? 0 : Math.Clamp(fog.amount, 0f, 1f);
        // The white used without fog is never visible as haze, because the amount and scale are
        // then both zero.
        var hazeColor = fog?.ColorUnder(world.Rendering.SkyMaterial) ?? FruitVolley.Engine.Color.White;
        Rl.SetShaderValue(_shader, _fogColor, Rgb(hazeColor), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _fogStart, fog?.start ?? 0f, ShaderUniformDataType.Float);
        // Chosen so that haze reaches its full amount exactly at the end distance. With start 50,
        // end 150 and amount 0.8 the scale is 0.008: depth 100 gives 0.4, depth 150 gives 0.8, and
        // the shader clamps beyond that. The floor of 0.001 avoids dividing by zero when start and
        // end coincide.
        Rl.SetShaderValue(_shader, _fogScale, fog == null ? 0f : fogAmount / MathF.Max(fog.end - fog.start, 1e-3f), ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _fogAmount, fogAmount, ShaderUniformDataType.Float);
        int calls = 0;

        // The dome round the eye, first and behind everything.
        if (world.Rendering.SkyMaterial is { } sky)
        {
            // With the depth test off nothing is written to the depth buffer either, so the dome
            // cannot hide what is drawn after it, whatever its size.
            Gl.DisableDepthTest();
            // The dome is seen from inside, where culling could drop its faces.
            Gl.DisableBackfaceCulling();
            Rl.SetShaderValueMatrix(_skyShader, _skyViewProjection, Matrix4x4.Transpose(view * projection));
            Rl.SetShaderValue(_skyShader, _zenith, Rgb(sky.color), ShaderUniformDataType.Vec3);
            // Without a horizon colour of its own the sky uses its main colour moved 60% towards
            // white: a channel of 0.2 becomes 0.68.
            Rl.SetShaderValue(_skyShader, _horizon, Rgb(sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : FruitVolley.Engine.Color.Lerp(sky.color, FruitVolley.Engine.Color.White, 0.6f)), ShaderUniformDataType.Vec3);
            // With haze on, the lower sky takes the haze colour, so distant ground fades into the
            // same tone that shows behind it.
            Rl.SetShaderValue(_skyShader, _ground, Rgb(fogAmount > 0 ? hazeColor : SkyColors.Ground(sky)), ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_skyShader, _rotation, sky.GetFloat(ShaderProperty.Rotation), ShaderUniformDataType.Float);
            Rl.SetShaderValue(_skyShader, _skyScale, sky.mainTextureScale, ShaderUniformDataType.Vec2);
            Rl.SetShaderValue(_skyShader, _skyOffset, sky.mainTextureOffset, ShaderUniformDataType.Vec2);
            // A sky without a texture gets the transparent one explicitly; otherwise the slot
            // would keep an earlier sky's texture or the library's white default.
            _domeMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = sky.mainTexture != null ? TextureOf(sky.mainTexture) : TextureOf(_clear);
            // Scaled first and then moved, so the eye stays at the centre and walking never brings
            // the sky closer. The other order would scale the camera's position as well.
            _domeTransform[0] = Matrix4x4.Transpose(Matrix4x4.CreateScale(400) * Matrix4x4.CreateTranslation(camera.Transform.Position));
            Rl.DrawMeshInstanced(_dome, _domeMaterial, _domeTransform, 1);
            calls++;
        }

        Gl.EnableDepthTest();
        Gl.EnableBackfaceCulling();
        // Our world is left-handed and the view flips z, so front faces wind the other way.
        Gl.SetCullFace(0);
        foreach (var b in _batchList)
        {
            // Count is also zero when all of a batch's renderers have values of their own; those
            // come in the next loop.
            if (b.Count == 0 || b.Transparent) continue;
            SetBatchValues(b);
            Rl.DrawMeshInstanced(b.Mesh, b.Material, b.Transforms, b.Count);
            calls++;
        }
        foreach (var (b, item) in _own) calls += DrawOwn(b, item);
        // Has to follow all opaque drawing: see-through surfaces blend with what is already on the
        // screen and are tested against its depth.
        calls += DrawSeeThrough();
        // Back faces are culled again, as the library's own drawing expects.
        Gl.SetCullFace(1);
        calls += DrawParticles(world, camera, view, projection);
        Gl.DisableDepthTest();
        return calls;
    }

    /// <summary>
    /// Every live particle as a camera-facing quad in the library's own batch, depth-tested, not depth-written,
    /// blended premultiplied: the colour times its alpha over what is behind, which an effect's glow lets through
    /// (fire adds its light). Its texture goes up premultiplied too, so the library's plain shader can draw it.
    /// </summary>
    int DrawParticles(World world, FruitVolley.Engine.Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        bool any = false;
        // The library's batch draws with these global matrices, so they are saved here and put
        // back once the particles are out.
        var savedProjection = Gl.GetMatrixProjection();
        var savedModelView = Gl.GetMatrixModelview();
        foreach (var fx in world.Rendering.Effects)
        {
            if (fx.ParticleCount == 0) continue;
            // States are changed only when the first effect with live particles turns up, so a
            // frame without any touches nothing and has nothing to restore.
            if (!any)
            {
                Gl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                Gl.SetMatrixModelView(Matrix4x4.Transpose(view));
                Gl.DisableBackfaceCulling();
                Gl.DisableDepthMask();
                Gl.SetBlendMode(BlendMode.AlphaPremultiply);
                any = true;
            }
            // Effects without a material, or whose material has no texture, use the built-in
            // particle texture.
            var texture = fx.material?.mainTexture ?? _particleTexture;
            float glow = Math.Clamp(fx.glow, 0f, 1f);
            Gl.SetTexture(PremultipliedTextureOf(texture).Id);
            Gl.Begin((int)DrawMode.Quads);
            foreach (ref readonly var p in fx.Particles)
            {
                var (color, size) = fx.Look(p);
                // The size returned here replaces the one from Look, so the quad is built from the
                // shifted centre and its matching size.
                var (centre, drawn) = ParticleEffect.TowardCamera(fx.WorldPosition(p), size, camera.Transform.Position, fx.towardCamera);
                size = drawn;
                var (sin, cos) = MathF.SinCos(ParticleEffect.AngleOf(p));
                // Turns the camera's right and up axes by the particle's angle and scales them to
                // half the size. At angle 0 and size 2 they are plain right and up; at a quarter
                // turn rx points up and uy points left.
                var rx = (right * cos + up * sin) * (size * 0.5f);
                var uy = (up * cos - right * sin) * (size * 0.5f);
                // Glow takes away only the alpha that dims the background. Colour (1, 0.5, 0) at
                // alpha 0.5 goes out as (0.5, 0.25, 0): with glow 0 its alpha is 0.5 and half the
                // background is covered, with glow 1 its alpha is 0 and the light is purely added.
                Gl.Color4f(color.r * color.a, color.g * color.a, color.b * color.a, color.a * (1f - glow));
                // The four corners go round the edge in order, as quad mode takes each group of
                // four vertices as one outline; swapping two would fold the quad.
                Corner(centre - rx - uy, 0, 0);
                Corner(centre + rx - uy, 1, 0);
                Corner(centre + rx + uy, 1, 1);
                Corner(centre - rx + uy, 0, 1);
            }
            Gl.End();
        }
        if (!any) return 0;
        // The queued quads must go out before anything is restored, because the library applies
        // the matrices in force when it flushes, not those at the time of queuing.
        Gl.DrawRenderBatchActive();
        Gl.SetBlendMode(BlendMode.Alpha);
        Gl.SetTexture(0);
        Gl.SetMatrixProjection(savedProjection);
        Gl.SetMatrixModelView(savedModelView);
        Gl.EnableDepthMask();
        Gl.EnableBackfaceCulling();
        // The whole particle pass counts as one call, however many effects took part.
        return 1;
    }

    static void Corner(Vector3 p, float u, float v)
    {
        // Must come before the vertex: the library attaches the current texture coordinate and
        // colour at the moment a vertex is added.
        Gl.TexCoord2f(u, v);
        Gl.Vertex3f(p.X, p.Y, p.Z);
    }

    readonly FruitVolley.Engine.Texture _particleTexture = MaterialCatalog.BuiltIn("Particle")!.mainTexture!;

    readonly FruitVolley.Engine.Texture _clear = FruitVolley.Engine.Texture.Solid("Clear", FruitVolley.Engine.Color.Clear);

    static Vector3 Rgb(FruitVolley.Engine.Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 becomes 128, and 1.2 becomes 255 instead of
    /// wrapping round.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    /// <summary>The texture on the device, uploaded once, wrapping and filtered as the game's are.</summary>
    Texture2D TextureOf(FruitVolley.Engine.Texture texture)
    {
        if (_textures.TryGetValue(texture, out var made)) return made;
        uint id;
        // The pixel array is pinned only for this call, which is enough because the upload copies
        // it to the device.
        fixed (byte* px = texture.Pixels) id = Gl.LoadTexture(px, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        made = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Raises the level count in made, which the filter choice on the next line reads; crisp
        // textures keep one level and hard pixel edges.
        if (texture.Mipmaps && !texture.Crisp) Rl.GenTextureMipmaps(ref made);
        Rl.SetTextureFilter(made, texture.Crisp ? TextureFilter.Point : made.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(made, TextureWrap.Repeat);
        _textures[texture] = made;
        return made;
    }

    /// <summary>
    /// Kept apart from the plain textures, because one image can serve both a mesh, which needs its
    /// original colours, and an effect.
    /// </summary>
    readonly Dictionary<FruitVolley.Engine.Texture, Texture2D> _premultiplied = new();

    /// <summary>The texture with its colours times their alpha, uploaded once, for premultiplied blending.</summary>
    Texture2D PremultipliedTextureOf(FruitVolley.Engine.Texture texture)
    {
        if (_premultiplied.TryGetValue(texture, out var made)) return made;
        // Works on a copy, since the engine's own pixels are also what TextureOf uploads.
        var px = (byte[])texture.Pixels.Clone();
        // Steps through four bytes per pixel, leaving alpha alone. Adding 127 rounds to nearest:
        // colour 200 at alpha 128 gives 25727 / 255, so 100.
        for (int i = 0; i < px.Length; i += 4)
            for (int k = 0; k < 3; k++) px[i + k] = (byte)((px[i + k] * px[i + 3] + 127) / 255);
        uint id;
        fixed (byte* p = px) id = Gl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        made = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (texture.Mipmaps && !texture.Crisp) Rl.GenTextureMipmaps(ref made);
        Rl.SetTextureFilter(made, texture.Crisp ? TextureFilter.Point : made.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(made, TextureWrap.Repeat);
        _premultiplied[texture] = made;
        return made;
    }

    Raylib_cs.Material MakeMaterial(FruitVolley.Engine.Color color, FruitVolley.Engine.Texture? texture)
    {
        var m = Rl.LoadMaterialDefault();
        m.Shader = _shader;
        // Without a texture the library's default white one stays in place, so the colour shows
        // unchanged.
        if (texture != null) m.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(texture);
        m.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        return m;
    }

    static Raylib_cs.Color ToRl(FruitVolley.Engine.Color color) => new(
        (byte)Math.Clamp((int)(color.r * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(color.g * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(color.b * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(color.a * 255 + 0.5f), 0, 255));

    /// <summary>
    /// Must run before a batch is drawn, since the shader still holds the values of the previous
    /// one. Sway is set to zero because plain instances do not sway and an earlier DrawOwn may have
    /// left some behind.
    /// </summary>
    void SetBatchValues(Batch b)
    {
        Rl.SetShaderValue(_shader, _textureScale, b.TextureScale, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _textureOffset, b.TextureOffset, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _specular, b.Specular, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _unlit, b.Unlit, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _emission, b.Emission, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _wave, b.Wave, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_shader, _waveHeading, b.WaveHeading, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _sway, Vector2.Zero, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Opaque renderers to be drawn singly this frame. See-through ones are not listed here, as
    /// they have to keep their place in the depth order.
    /// </summary>
    readonly List<(Batch Batch, Item Item)> _own = new();
    readonly Matrix4x4[] _one = new Matrix4x4[1];
    readonly List<Batch> _seeThrough = new();
    /// <summary>
    /// Scratch space for one run of see-through instances; it is refilled from the start for each
    /// run and only grows.
    /// </summary>
    Matrix4x4[] _run = new Matrix4x4[16];

    /// <summary>
    /// See-through batches farthest first (by their farthest renderer), each one's renderers farthest first, without
    /// writing depth, so each blends over what lies behind it; ties keep the order they came in.
    /// </summary>
    int DrawSeeThrough()
    {
        _seeThrough.Clear();
        foreach (var b in _batchList)
            if (b.Transparent && b.Items.Count > 0) _seeThrough.Add(b);
        // Comparing b with a puts the greatest depth first. Serial makes the order complete, so
        // equal depths do not swap places between frames and flicker.
        _seeThrough.Sort(static (a, b) => { int c = b.Farthest.CompareTo(a.Farthest); return c != 0 ? c : a.Serial.CompareTo(b.Serial); });
        int calls = 0;
        // Only writing is switched off; the depth test stays on, so opaque surfaces in front still
        // hide these.
        Gl.DisableDepthMask();
        foreach (var b in _seeThrough)
        {
            // Reordering Items in place does no harm, as the next Draw clears the list, and Order
            // still holds each item's arrival index.
            b.Items.Sort(static (x, y) => { int c = y.Depth.CompareTo(x.Depth); return c != 0 ? c : x.Order.CompareTo(y.Order); });
            SetBatchValues(b);
            // Neighbouring plain items are gathered into one instanced draw, and an item with its
            // own values ends the run. Sorted as plain, plain, own, plain, a batch takes three
            // calls: two instances, the single one, then one instance.
            int n = 0;
            foreach (var item in b.Items)
            {
                if (!item.Own)
                {
                    if (n == _run.Length) Array.Resize(ref _run, n * 2);
                    _run[n++] = item.Transform;
                    continue;
                }
                // Items already waiting are at least as far away as this one, so they must be
                // drawn before it.
                if (n > 0) { Rl.DrawMeshInstanced(b.Mesh, b.Material, _run, n); calls++; n = 0; }
                calls += DrawOwn(b, item);
                // DrawOwn leaves its item's offset, glow and sway in the shader; without this the
                // next run would be drawn with them.
                SetBatchValues(b);
            }
            if (n > 0) { Rl.DrawMeshInstanced(b.Mesh, b.Material, _run, n); calls++; }
        }
        Gl.EnableDepthMask();
        return calls;
    }

    /// <summary>One renderer by itself, with its own colour, glow and texture offset.</summary>
    int DrawOwn(Batch b, in Item item)
    {
        // The batch's values go in first, because the three lines after it replace some of them
        // for this item.
        SetBatchValues(b);
        Rl.SetShaderValue(_shader, _textureOffset, item.Offset, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _emission, item.Emission, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _sway, item.Sway, ShaderUniformDataType.Vec2);
        // Maps points to memory shared by all draws with this material, also those of other
        // meshes, so the colour is changed for one draw and put back right after it.
        var maps = b.Material.Maps;
        var own = maps[(int)MaterialMapIndex.Albedo].Color;
        maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        _one[0] = item.Transform;
        Rl.DrawMeshInstanced(b.Mesh, b.Material, _one, 1);
        maps[(int)MaterialMapIndex.Albedo].Color = own;
        return 1;
    }

    /// <summary>
    /// The length of eight matches the light arrays in the fragment shader; the two have to change
    /// together.
    /// </summary>
    readonly Vector3[] _lightPositions = new Vector3[8], _lightColors = new Vector3[8];
    readonly float[] _lightRanges = new float[8];

    /// <summary>The scene's point lights, the first eight that shine, as the game lights with them.</summary>
    void SetLights(RenderWorld rendering)
    {
        int n = 0;
        foreach (var light in rendering.PointLights)
        {
            if (n == _lightPositions.Length) break;
            // Lights that are off or have no range do not use up one of the eight places.
            if (light.intensity <= 0 || light.range <= 0) continue;
            _lightPositions[n] = light.Transform.Position;
            _lightColors[n] = Rgb(light.color) * light.intensity;
            _lightRanges[n] = light.range;
            n++;
        }
        Rl.SetShaderValue(_shader, _lightCount, n, ShaderUniformDataType.Int);
        // With a count of zero the shader's loop does not run, so values left in its arrays from
        // an earlier frame have no effect.
        if (n == 0) return;
        Rl.SetShaderValueV(_shader, _lightPosition, _lightPositions, ShaderUniformDataType.Vec3, n);
        Rl.SetShaderValueV(_shader, _lightColor, _lightColors, ShaderUniformDataType.Vec3, n);
        Rl.SetShaderValueV(_shader, _lightRange, _lightRanges, ShaderUniformDataType.Float, n);
    }

    static Raylib_cs.Mesh Upload(FruitVolley.Engine.Mesh source)
    {
        // Three indices make a triangle. The loop below reads a normal and a texture coordinate
        // for each vertex, so those arrays must be at least as long as the vertex count.
        var mesh = new Raylib_cs.Mesh(source.VertexCount, source.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Without colours the library supplies white for the attribute, which leaves the shader's
        // product of colours unchanged.
        if (source.Colors != null) mesh.AllocColors();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < source.VertexCount; i++)
        {
            vertices[i] = source.Vertices[i];
            normals[i] = source.Normals[i];
            uvs[i] = source.Uvs[i];
        }
        if (source.Colors is { } colors)
        {
            var rgba = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < source.VertexCount; i++)
                rgba[i] = new Raylib_cs.Color(Byte(colors[i].r), Byte(colors[i].g), Byte(colors[i].b), Byte(colors[i].a));
        }
        var indices = mesh.IndicesAs<ushort>();
        // The library's indices are 16-bit, so a source mesh may refer to vertices 0 to 65535
        // only; a larger index would wrap in the cast.
        for (int i = 0; i < source.Indices.Length; i++) indices[i] = (ushort)source.Indices[i];
        // False asks for static buffers, as these meshes are not updated after upload.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The dome is released separately because it is not in the mesh cache. A texture used both
    /// plainly and premultiplied has two device copies, one in each dictionary, so both are walked.
    /// Nothing may be drawn with this object afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes.Values) Rl.UnloadMesh(m);
        Rl.UnloadMesh(_dome);
        foreach (var t in _textures.Values) Rl.UnloadTexture(t);
        foreach (var t in _premultiplied.Values) Rl.UnloadTexture(t);
        Rl.UnloadShader(_shader);
        Rl.UnloadShader(_skyShader);
    }
}
