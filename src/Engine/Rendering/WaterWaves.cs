using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Waves a material puts in a level water surface, moved in the vertex shader: "_WaveHeight" (metres at the
/// highest), "_WaveLength" (metres, the longest of three swells crossing at odd angles), "_WaveSpeed" (metres a
/// second), "_WaveHeading" (see <see cref="Heading"/>) and "_WaveTilt" (how much more the light sees the slopes than the height shows, so small waves read
/// from the camera's height). They fade out towards the haze, where a mesh's cells are too wide for them.
/// The height stays small: what floats rides the flat surface the physics has.
/// </summary>
public static class WaterWaves
{
    public static readonly int HeightId = ShaderProperty.Id("_WaveHeight");
    public static readonly int LengthId = ShaderProperty.Id("_WaveLength");
    public static readonly int SpeedId = ShaderProperty.Id("_WaveSpeed");
    public static readonly int TiltId = ShaderProperty.Id("_WaveTilt");

    /// <summary>Height, length, speed and tilt as the shader reads them; zero for a material without waves.</summary>
    public static Vector4 Of(Material? m)
    {
        if (m == null || !(m.GetFloat(HeightId) > 0)) return Vector4.Zero;
        float length = m.HasProperty(LengthId) ? MathF.Max(m.GetFloat(LengthId), 0.1f) : 6f;
        float tilt = m.HasProperty(TiltId) ? MathF.Max(m.GetFloat(TiltId), 0f) : 1f;
        return new Vector4(m.GetFloat(HeightId), length, m.GetFloat(SpeedId), tilt);
    }

    public static readonly int HeadingId = ShaderProperty.Id("_WaveHeading");

    /// <summary>
    /// Where the longest swell runs to, level in the world (x, z): "_WaveHeading" degrees from +z towards +x. A
    /// stream's waves run the way it flows, so they never seem to push against its current.
    /// </summary>
    public static Vector2 Heading(Material? m)
    {
        float a = (m?.GetFloat(HeadingId) ?? 0f) * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>True when the material's surface moves by itself.</summary>
    public static bool Moves(Material? m) => Of(m).X > 0;

    /// <summary>How far a surface with these waves can leave its flat mesh, to grow its box by.</summary>
    public static float Reach(Vector4 wave) => wave.X;

    /// <summary>
    /// The GLSL both the game's shader and the plain yardstick in the benchmark use: the height at p (a point of
    /// the water in the world, x and z) at time t, and its slope along x and z; and how much of them is left at p
    /// seen from the eye.
    /// </summary>
    public const string Glsl = """
        float WaveHeight(vec2 p, float t, vec4 wave, vec2 heading, out vec2 slope)
        {
            float k = 6.2831853 / max(wave.y, 0.1);
            float c = k * wave.z * t;
            // The longest runs along the heading, the others 40 degrees to one side and 55 to the other.
            vec2 d0 = heading;
            vec2 d1 = vec2(heading.x * 0.766 + heading.y * 0.643, heading.y * 0.766 - heading.x * 0.643);
            vec2 d2 = vec2(heading.x * 0.574 - heading.y * 0.819, heading.y * 0.574 + heading.x * 0.819);
            // Shorter swells run slower, as on deep water.
            float a0 = dot(d0, p) * k - c;
            float a1 = dot(d1, p) * k * 1.37 - c * 1.17;
            float a2 = dot(d2, p) * k * 1.71 - c * 1.31;
            slope = wave.x * k * (d0 * (0.5 * cos(a0)) + d1 * (0.3 * 1.37 * cos(a1)) + d2 * (0.2 * 1.71 * cos(a2)));
            return wave.x * (0.5 * sin(a0) + 0.3 * sin(a1) + 0.2 * sin(a2));
        }

        // Full waves out to 5 of the longest from the eye, none past 12.
        float WaveFade(vec2 p, vec3 eye, vec4 wave)
        {
            return clamp((12.0 - distance(p, eye.xz) / max(wave.y, 0.1)) / 7.0, 0.0, 1.0);
        }
        """;
}
