namespace FruitVolley.Engine;

/// <summary>The GLSL of the one lit shader, the unlit ribbon and particle shader and the sky.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    // Per vertex: position, normal, uv, colour. Per instance: the world matrix (3 rows), colour, emission,
    // and (uv offset x, uv offset y, sway speed, sway phase). Only what a variant needs is passed on to the
    // pixels: a software rasteriser sets up every interpolated value of every triangle.
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUv;
        layout(location = 3) in vec4 aColor;
        layout(location = 4) in vec4 iRow0;
        layout(location = 5) in vec4 iRow1;
        layout(location = 6) in vec4 iRow2;
        layout(location = 7) in vec4 iColor;
        layout(location = 8) in vec4 iEmission;
        layout(location = 9) in vec4 iParams;

        uniform mat4 uViewProjection;
        uniform vec2 uTextureScale;
        uniform float uTime;
        #ifdef WAVES
        uniform vec4 uWave;
        uniform vec2 uWaveHeading;
        uniform vec3 uCameraPos;
        #endif

        #if defined(SPECULAR) || defined(POINT_LIGHTS)
        out vec3 vWorldPos;
        #endif
        out vec3 vNormal;
        #ifdef TEXTURED
        out vec2 vUv;
        #endif
        #ifdef VERTEX_COLORS
        out vec4 vColor;
        #else
        flat out vec4 vColor;
        #endif
        #ifdef GREY_SHADE
        out float vShade;
        #endif
        #ifdef EMISSION
        flat out vec3 vEmission;
        #endif
        #ifdef FOG
        out float vFogDepth;
        #endif

        """ + "\n" + WaterWaves.Glsl + "\n" + """

        void main()
        {
            vec3 p = aPosition;
            // "_PlaySpeed": a gentle sway that grows with height above the bottom of the mesh.
            if (iParams.z > 0.0) {
                float h = max(p.y + 0.5, 0.0);
                float t = uTime * iParams.z * 2.0 + iParams.w;
                p.x += sin(t) * 0.06 * h * h;
                p.z += cos(t * 0.8) * 0.03 * h * h;
            }
            // The world matrix as its three rows (the fourth is always 0, 0, 0, 1): one value less to read per vertex.
            vec4 p4 = vec4(p, 1.0);
            vec4 world = vec4(dot(iRow0, p4), dot(iRow1, p4), dot(iRow2, p4), 1.0);
            // The normal matrix of a turn and a scale (no shear) without inverting per vertex: the model's
            // own 3 x 3 with the normal divided by each axis's squared scale.
            mat3 m = transpose(mat3(iRow0.xyz, iRow1.xyz, iRow2.xyz));
            vNormal = m * (aNormal / max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12)));
        #ifdef WAVES
            // The surface is level: the waves lift it and lean its normal by their slope.
            vec2 slope;
            float fade = WaveFade(world.xz, uCameraPos, uWave);
            world.y += WaveHeight(world.xz, uTime, uWave, uWaveHeading, slope) * fade;
            vNormal = normalize(vNormal) - vec3(slope.x, 0.0, slope.y) * (uWave.w * fade);
        #endif
        #if defined(SPECULAR) || defined(POINT_LIGHTS)
            vWorldPos = world.xyz;
        #endif
        #ifdef TEXTURED
            vUv = aUv * uTextureScale + iParams.xy;
        #endif
        #ifdef VERTEX_COLORS
            vColor = iColor * aColor;
        #else
            vColor = iColor;
        #endif
        #ifdef GREY_SHADE
            vShade = aColor.r;
        #endif
        #ifdef EMISSION
            vEmission = iEmission.rgb;
        #endif
            gl_Position = uViewProjection * world;
        #ifdef FOG
            // The depth along the view is linear across a triangle, so one value a vertex is exact per pixel.
            vFogDepth = gl_Position.w;
        #endif
        }
        """;

    // Compiled in variants (see LitVariant): the point-light loop only where the scene has point lights, the
    // highlight only for materials that have one, the texture only where there is one, and no lighting at all
    // for unlit materials. On a software rasteriser every instruction of this shader is paid for each pixel.
    public const string LitFragment = """
        #version 330
        #if defined(SPECULAR) || defined(POINT_LIGHTS)
        in vec3 vWorldPos;
        #endif
        in vec3 vNormal;
        #ifdef TEXTURED
        in vec2 vUv;
        #endif
        #ifdef VERTEX_COLORS
        in vec4 vColor;
        #else
        flat in vec4 vColor;
        #endif
        #ifdef GREY_SHADE
        in float vShade;
        #endif
        #ifdef EMISSION
        flat in vec3 vEmission;
        #endif
        #ifdef FOG
        in float vFogDepth;
        uniform vec3 uFogColor;
        uniform float uFogStart;
        uniform float uFogScale;
        uniform float uFogAmount;
        #endif

        uniform sampler2D uTexture;
        uniform vec3 uCameraPos;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform float uSoftness;
        uniform float uSpecular;
        uniform int uLightCount;
        uniform vec3 uLightPosition[8];
        uniform vec3 uLightColor[8];
        uniform float uLightRange[8];

        out vec4 fragColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 base = vColor * texture(uTexture, vUv);
        #else
            vec4 base = vColor;
        #endif
        #ifdef GREY_SHADE
            base.rgb *= vShade;
        #endif
        #ifdef EMISSION
            vec3 emission = vEmission;
        #else
            const vec3 emission = vec3(0.0);
        #endif
        #ifdef UNLIT
            vec3 color = base.rgb + emission;
        #else
            vec3 n = normalize(vNormal);
            vec3 toSun = -normalize(uSunDirection);
            float wrap = max((dot(n, toSun) + uSoftness) / (1.0 + uSoftness), 0.0);
            vec3 light = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5) + uSunColor * wrap;
        #ifdef POINT_LIGHTS
            for (int i = 0; i < uLightCount; i++) {
                vec3 d = uLightPosition[i] - vWorldPos;
                float dist = length(d);
                float fade = clamp(1.0 - dist / max(uLightRange[i], 0.001), 0.0, 1.0);
                float lambert = max(dot(n, d / max(dist, 0.0001)), 0.0) * 0.75 + 0.25;
                light += uLightColor[i] * fade * fade * lambert;
            }
        #endif
            vec3 color = base.rgb * light + emission;
        #ifdef SPECULAR
            // A soft plastic highlight from the sun.
            vec3 v = normalize(uCameraPos - vWorldPos);
            // x to the 24th by squaring: the same value as pow(x, 24.0), without a log and an exp per pixel.
            float x = max(dot(reflect(-toSun, n), v), 0.0);
            float x2 = x * x, x4 = x2 * x2, x8 = x4 * x4;
            float spec = x8 * x8 * x8 * uSpecular;
            color += uSunColor * spec;
        #endif
        #endif
        #ifdef FOG
            // The same factor as DistanceFog.Factor.
            color = mix(color, uFogColor, min(max(vFogDepth - uFogStart, 0.0) * uFogScale, uFogAmount));
        #endif
            fragColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Bits of a lit shader variant. The colour of a mesh without colours of its own reaches the pixels flat (one
    /// value a triangle); a mesh whose colours are all greys (markings that darken the material's colour) passes
    /// one shade (<see cref="GreyShadeBit"/>) instead of four values; full colours take <see cref="VertexColorsBit"/>.
    /// Texture coordinates (<see cref="TexturedBit"/>) and emission (<see cref="EmissionBit"/>) are passed only
    /// where a group has a texture or something glowing. <see cref="WavesBit"/> moves a water surface's vertices.
    /// </summary>
    public const int PointLightsBit = 1, SpecularBit = 2, UnlitBit = 4, VertexColorsBit = 8, GreyShadeBit = 16,
        TexturedBit = 32, EmissionBit = 64, FogBit = 128, WavesBit = 256, VariantCount = 512;

    /// <summary>The lit fragment shader with the features of <paramref name="variant"/> switched on.</summary>
    public static string LitFragmentVariant(int variant) => WithDefines(LitFragment, variant);

    /// <summary>The lit vertex shader for <paramref name="variant"/>.</summary>
    public static string LitVertexVariant(int variant) => WithDefines(LitVertex, variant);

    static string WithDefines(string source, int variant)
    {
        var defines = new System.Text.StringBuilder();
        if ((variant & UnlitBit) != 0) defines.Append("#define UNLIT\n");
        if ((variant & PointLightsBit) != 0) defines.Append("#define POINT_LIGHTS\n");
        if ((variant & SpecularBit) != 0) defines.Append("#define SPECULAR\n");
        if ((variant & VertexColorsBit) != 0) defines.Append("#define VERTEX_COLORS\n");
        else if ((variant & GreyShadeBit) != 0) defines.Append("#define GREY_SHADE\n");
        if ((variant & TexturedBit) != 0) defines.Append("#define TEXTURED\n");
        if ((variant & EmissionBit) != 0) defines.Append("#define EMISSION\n");
        if ((variant & FogBit) != 0) defines.Append("#define FOG\n");
        if ((variant & WavesBit) != 0) defines.Append("#define WAVES\n");
        return source.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
    }

    public const string UnlitVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uViewProjection;
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vUv = aUv;
            vColor = aColor;
            gl_Position = uViewProjection * vec4(aPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D uTexture;
        out vec4 fragColor;
        // The colour comes premultiplied by its alpha (see WindowRenderer.Premultiplied); the texture's is not.
        void main()
        {
            vec4 t = texture(uTexture, vUv);
            vec4 c = vec4(vColor.rgb * t.rgb * t.a, vColor.a * t.a);
            if (max(c.a, max(c.r, max(c.g, c.b))) < 0.004) discard;
            fragColor = c;
        }
        """;

    // The sky: a sphere around the camera, coloured by direction, clouds from the texture turned about y. It sits
    // just inside the far plane and is drawn after the opaque meshes with the depth test, so it shades only the
    // pixels nothing covers.
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec2 aUv;
        uniform mat4 uViewRotationProjection;
        out vec3 vDirection;
        out vec2 vLonLat;
        void main()
        {
            vDirection = aPosition;
            vLonLat = aUv;
            vec4 p = uViewRotationProjection * vec4(aPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    // Longitude and latitude come from the dome's own texture coordinates (a turn and pole to pole), which
    // follow the angles to within a hundredth of a degree across its pieces: no atan and asin per pixel.
    public const string SkyFragment = """
        #version 330
        in vec3 vDirection;
        in vec2 vLonLat;
        uniform sampler2D uTexture;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        uniform float uRotation;
        uniform vec2 uTextureScale;
        uniform vec2 uTextureOffset;
        out vec4 fragColor;
        void main()
        {
            vec3 d = normalize(vDirection);
            // One power a pixel: above the horizon towards the zenith, below it towards the ground.
            bool up = d.y >= 0.0;
            float t = up ? pow(d.y, 0.55) : pow(min(-d.y * 3.0, 1.0), 0.7);
            vec3 sky = mix(uHorizon, up ? uZenith : uGround, t);
            float lon = vLonLat.x + uRotation / 360.0;
            float lat = vLonLat.y * 2.0 - 1.0;
            vec4 cloud = texture(uTexture, vec2(lon, lat * 0.5) * uTextureScale + uTextureOffset);
            float a = smoothstep(0.45, 0.8, cloud.a) * smoothstep(0.0, 0.2, d.y);
            fragColor = vec4(mix(sky, cloud.rgb, a), 1.0);
        }
        """;
}
