namespace FruitVolley.Engine;

/// <summary>The GLSL of the one lit shader, the unlit ribbon and particle shader and the sky.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    // Per vertex: position, normal, uv, colour. Per instance: the world matrix (4 columns), colour, emission,
    // and (uv offset x, uv offset y, sway speed, sway phase).
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUv;
        layout(location = 3) in vec4 aColor;
        layout(location = 4) in mat4 iModel;
        layout(location = 8) in vec4 iColor;
        layout(location = 9) in vec4 iEmission;
        layout(location = 10) in vec4 iParams;

        uniform mat4 uViewProjection;
        uniform vec2 uTextureScale;
        uniform float uTime;

        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec3 vEmission;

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
            vec4 world = iModel * vec4(p, 1.0);
            vWorldPos = world.xyz;
            vNormal = transpose(inverse(mat3(iModel))) * aNormal;
            vUv = aUv * uTextureScale + iParams.xy;
            vColor = iColor * aColor;
            vEmission = iEmission.rgb;
            gl_Position = uViewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec3 vEmission;

        uniform sampler2D uTexture;
        uniform vec3 uCameraPos;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform float uSoftness;
        uniform int uUnlit;
        uniform int uLightCount;
        uniform vec3 uLightPosition[8];
        uniform vec3 uLightColor[8];
        uniform float uLightRange[8];

        out vec4 fragColor;

        void main()
        {
            vec4 tex = texture(uTexture, vUv);
            vec4 base = vColor * tex;
            if (uUnlit != 0) { fragColor = vec4(base.rgb + vEmission, base.a); return; }

            vec3 n = normalize(vNormal);
            vec3 toSun = -normalize(uSunDirection);
            float wrap = max((dot(n, toSun) + uSoftness) / (1.0 + uSoftness), 0.0);
            vec3 light = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5) + uSunColor * wrap;

            for (int i = 0; i < uLightCount; i++) {
                vec3 d = uLightPosition[i] - vWorldPos;
                float dist = length(d);
                float fade = clamp(1.0 - dist / max(uLightRange[i], 0.001), 0.0, 1.0);
                float lambert = max(dot(n, d / max(dist, 0.0001)), 0.0) * 0.75 + 0.25;
                light += uLightColor[i] * fade * fade * lambert;
            }

            // A soft plastic highlight from the sun.
            vec3 v = normalize(uCameraPos - vWorldPos);
            float spec = pow(max(dot(reflect(-toSun, n), v), 0.0), 24.0) * 0.22;
            vec3 color = base.rgb * light + uSunColor * spec + vEmission;
            fragColor = vec4(color, base.a);
        }
        """;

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
        void main()
        {
            vec4 c = vColor * texture(uTexture, vUv);
            if (c.a < 0.004) discard;
            fragColor = c;
        }
        """;

    // The sky: a sphere around the camera, coloured by direction, clouds from the texture turned about y.
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        uniform mat4 uViewRotationProjection;
        out vec3 vDirection;
        void main()
        {
            vDirection = aPosition;
            vec4 p = uViewRotationProjection * vec4(aPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 vDirection;
        uniform sampler2D uTexture;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        uniform float uRotation;
        uniform vec2 uTextureScale;
        uniform vec2 uTextureOffset;
        out vec4 fragColor;
        const float PI = 3.14159265;
        void main()
        {
            vec3 d = normalize(vDirection);
            vec3 sky = d.y >= 0.0
                ? mix(uHorizon, uZenith, pow(d.y, 0.55))
                : mix(uHorizon, uGround, pow(min(-d.y * 3.0, 1.0), 0.7));
            float lon = atan(d.z, d.x) / (2.0 * PI) + uRotation / 360.0;
            float lat = asin(clamp(d.y, -1.0, 1.0)) / (PI * 0.5);
            vec4 cloud = texture(uTexture, vec2(lon, lat * 0.5) * uTextureScale + uTextureOffset);
            float a = smoothstep(0.45, 0.8, cloud.a) * smoothstep(0.0, 0.2, d.y);
            fragColor = vec4(mix(sky, cloud.rgb, a), 1.0);
        }
        """;
}
