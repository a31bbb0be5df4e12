using System.Numerics;
using FruitVolley.Engine;
using Raylib_cs;
using Gl = Raylib_cs.Rlgl;
using Rl = Raylib_cs.Raylib;

namespace FruitVolley.Bench;

/// <summary>
/// The yardstick for our renderer: the same picture drawn with the drawing library's own calls and nothing of
/// ours in between. Every mesh and texture goes to the device once; each frame the renderers are sorted into
/// one instance list per mesh, material and texture and each list is one instanced draw, with a textured,
/// sun-lit shader. The sky is the same dome with the same sky shading, drawn first over the whole screen, as a
/// plain program would. It reads the world's renderers the way ours does, so both draw the same things from the
/// same poses.
/// </summary>
public sealed unsafe class BareDrawing : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        uniform vec2 textureScale;
        out vec3 normal;
        out vec2 uv;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            uv = vertexTexCoord * textureScale;
            gl_Position = viewProjection * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 normal;
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * texture(texture0, uv);
            float sun = max(dot(normalize(normal), -sunDirection), 0.0);
            finalColor = vec4(base.rgb * (0.45 + 0.55 * sun), base.a);
        }
        """;

    // The dome round the eye, with the game's sky shading (gradient, clouds from the texture).
    const string SkyVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        out vec3 vDirection;
        void main()
        {
            vDirection = vertexPosition;
            gl_Position = viewProjection * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    sealed class Batch
    {
        public Raylib_cs.Mesh Mesh;
        public Raylib_cs.Material Material;
        public Vector2 TextureScale;
        public bool Transparent;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    readonly Shader _shader, _skyShader;
    readonly int _viewProjection, _sun, _textureScale, _skyViewProjection;
    readonly int _zenith, _horizon, _ground, _rotation, _skyScale, _skyOffset;
    readonly Dictionary<FruitVolley.Engine.Mesh, Raylib_cs.Mesh> _meshes = new();
    readonly Dictionary<(FruitVolley.Engine.Material, FruitVolley.Engine.Texture?), Raylib_cs.Material> _materials = new();
    readonly Dictionary<FruitVolley.Engine.Texture, Texture2D> _textures = new();
    readonly Dictionary<(FruitVolley.Engine.Mesh, FruitVolley.Engine.Material, FruitVolley.Engine.Texture?), Batch> _batches = new();
    readonly List<Batch> _batchList = new();
    readonly FruitVolley.Engine.Mesh _domeSource = Primitives.Sphere(24, 12);
    readonly Raylib_cs.Mesh _dome;
    readonly Raylib_cs.Material _domeMaterial;
    readonly Matrix4x4[] _domeTransform = new Matrix4x4[1];
    readonly FruitVolley.Engine.Material _fallback = new("Default") { color = new FruitVolley.Engine.Color(0.85f, 0.85f, 0.85f) };

    public BareDrawing()
    {
        _shader = Rl.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewProjection = Rl.GetShaderLocation(_shader, "viewProjection");
        _sun = Rl.GetShaderLocation(_shader, "sunDirection");
        _textureScale = Rl.GetShaderLocation(_shader, "textureScale");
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
        _domeMaterial = Rl.LoadMaterialDefault();
        _domeMaterial.Shader = _skyShader;
    }

    public bool Ready => Rl.IsShaderValid(_shader) && _shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0
        && Rl.IsShaderValid(_skyShader) && _skyShader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    /// <summary>Clears and draws the world as its active camera sees it. Returns the draw calls issued.</summary>
    public int Draw(World world)
    {
        var camera = world.Rendering.ActiveCamera;
        if (camera == null) { Rl.ClearBackground(Raylib_cs.Color.Black); return 0; }
        Rl.ClearBackground(new Raylib_cs.Color(90, 168, 240, 255));
        Gl.DrawRenderBatchActive();

        foreach (var b in _batchList) b.Count = 0;
        foreach (var r in world.Rendering.MeshRenderers)
        {
            var mesh = r.mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var material = r.material ?? _fallback;
            var texture = r.Overrides.TryGetTexture(ShaderProperty.MainTex, out var t) ? t : material.mainTexture;
            if (!_batches.TryGetValue((mesh, material, texture), out var batch))
            {
                if (!_meshes.TryGetValue(mesh, out var uploaded)) _meshes[mesh] = uploaded = Upload(mesh);
                if (!_materials.TryGetValue((material, texture), out var made)) _materials[(material, texture)] = made = MakeMaterial(material.color, texture);
                batch = new Batch { Mesh = uploaded, Material = made, Transparent = material.transparent, TextureScale = material.mainTextureScale };
                _batches[(mesh, material, texture)] = batch;
                _batchList.Add(batch);
            }
            if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
            // The library reads its matrices the other way round from ours.
            batch.Transforms[batch.Count++] = Matrix4x4.Transpose(r.WorldMatrix);
        }

        var view = camera.DeviceViewMatrix();
        var projection = camera.DeviceProjectionMatrix();
        Rl.SetShaderValueMatrix(_shader, _viewProjection, Matrix4x4.Transpose(view * projection));
        var sunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
        Rl.SetShaderValue(_shader, _sun, sunDirection, ShaderUniformDataType.Vec3);
        int calls = 0;

        // The dome round the eye, first and behind everything.
        if (world.Rendering.SkyMaterial is { } sky)
        {
            Gl.DisableDepthTest();
            Gl.DisableBackfaceCulling();
            Rl.SetShaderValueMatrix(_skyShader, _skyViewProjection, Matrix4x4.Transpose(view * projection));
            Rl.SetShaderValue(_skyShader, _zenith, Rgb(sky.color), ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_skyShader, _horizon, Rgb(sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : FruitVolley.Engine.Color.Lerp(sky.color, FruitVolley.Engine.Color.White, 0.6f)), ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_skyShader, _ground, Rgb(sky.HasProperty("_GroundColor") ? sky.GetColor("_GroundColor") : sky.color * 0.6f), ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_skyShader, _rotation, sky.GetFloat(ShaderProperty.Rotation), ShaderUniformDataType.Float);
            Rl.SetShaderValue(_skyShader, _skyScale, sky.mainTextureScale, ShaderUniformDataType.Vec2);
            Rl.SetShaderValue(_skyShader, _skyOffset, sky.mainTextureOffset, ShaderUniformDataType.Vec2);
            _domeMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = sky.mainTexture != null ? TextureOf(sky.mainTexture) : TextureOf(_clear);
            _domeTransform[0] = Matrix4x4.Transpose(Matrix4x4.CreateScale(400) * Matrix4x4.CreateTranslation(camera.Transform.Position));
            Rl.DrawMeshInstanced(_dome, _domeMaterial, _domeTransform, 1);
            calls++;
        }

        Gl.EnableDepthTest();
        Gl.EnableBackfaceCulling();
        // Our world is left-handed and the view flips z, so front faces wind the other way.
        Gl.SetCullFace(0);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) Gl.DisableDepthMask();
            foreach (var b in _batchList)
            {
                if (b.Count == 0 || b.Transparent != (pass == 1)) continue;
                Rl.SetShaderValue(_shader, _textureScale, b.TextureScale, ShaderUniformDataType.Vec2);
                Rl.DrawMeshInstanced(b.Mesh, b.Material, b.Transforms, b.Count);
                calls++;
            }
            Gl.EnableDepthMask();
        }
        Gl.SetCullFace(1);
        Gl.DisableDepthTest();
        return calls;
    }

    readonly FruitVolley.Engine.Texture _clear = FruitVolley.Engine.Texture.Solid("Clear", FruitVolley.Engine.Color.Clear);

    static Vector3 Rgb(FruitVolley.Engine.Color c) => new(c.r, c.g, c.b);

    /// <summary>The texture on the device, uploaded once, wrapping and filtered as the game's are.</summary>
    Texture2D TextureOf(FruitVolley.Engine.Texture texture)
    {
        if (_textures.TryGetValue(texture, out var made)) return made;
        uint id;
        fixed (byte* px = texture.Pixels) id = Gl.LoadTexture(px, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        made = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.SetTextureFilter(made, texture.Crisp ? TextureFilter.Point : TextureFilter.Bilinear);
        Rl.SetTextureWrap(made, TextureWrap.Repeat);
        _textures[texture] = made;
        return made;
    }

    Raylib_cs.Material MakeMaterial(FruitVolley.Engine.Color color, FruitVolley.Engine.Texture? texture)
    {
        var m = Rl.LoadMaterialDefault();
        m.Shader = _shader;
        if (texture != null) m.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(texture);
        m.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
            (byte)Math.Clamp((int)(color.r * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(color.g * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(color.b * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(color.a * 255 + 0.5f), 0, 255));
        return m;
    }

    static Raylib_cs.Mesh Upload(FruitVolley.Engine.Mesh source)
    {
        var mesh = new Raylib_cs.Mesh(source.VertexCount, source.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < source.VertexCount; i++)
        {
            vertices[i] = source.Vertices[i];
            normals[i] = source.Normals[i];
            uvs[i] = source.Uvs[i];
        }
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < source.Indices.Length; i++) indices[i] = (ushort)source.Indices[i];
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Rl.UnloadMesh(m);
        Rl.UnloadMesh(_dome);
        foreach (var t in _textures.Values) Rl.UnloadTexture(t);
        Rl.UnloadShader(_shader);
        Rl.UnloadShader(_skyShader);
    }
}
