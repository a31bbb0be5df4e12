using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A ring of far land round the level (rolling hills, a treeline, a far shore) that closes the horizon, so no
/// turn of the camera looks past the ground into empty sky below it. The mesh faces the centre and is made on
/// creation into the object's <see cref="MeshRenderer"/>: a band from <see cref="depth"/> below the object up to a
/// skyline of slow hills (<see cref="height"/>, varied by <see cref="hilliness"/>) topped with rounded crowns
/// (<see cref="crowns"/> of them, <see cref="crownHeight"/> tall) for a line of trees. The band darkens towards
/// its foot, a grey shade the lit shader takes as one value.
/// </summary>
public sealed class BackdropRing : Component
{
    [Size] public float radius = 160f;
    [AtLeast(0)] public float height = 14f;
    /// <summary>0 a level skyline, 1 hills from nothing to twice <see cref="height"/>.</summary>
    public float hilliness = 0.5f;
    [AtLeast(0)] public int crowns = 0;
    [AtLeast(0)] public float crownHeight = 3f;
    [AtLeast(0)] public float depth = 4f;
    public int seed = 1;
    /// <summary>How dark the foot of the band is against its top (1 the same).</summary>
    public float footShade = 0.7f;

    protected internal override void OnCreated()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Error($"{Object.Name}: BackdropRing needs a MeshRenderer on its object");
            return;
        }
        renderer.mesh = Build(radius, height, hilliness, crowns, crownHeight, depth, seed, footShade);
    }

    /// <summary>The skyline's height above the ring's foot line at <paramref name="angle"/> radians round the ring.</summary>
    public static float Skyline(float angle, float height, float hilliness, int crowns, float crownHeight, int seed)
    {
        // A few sines with fixed random phases: periodic round the ring, so it closes without a step.
        float hills = 0;
        ReadOnlySpan<int> waves = stackalloc int[] { 2, 3, 5, 8, 13 };
        float weight = 0;
        for (int i = 0; i < waves.Length; i++)
        {
            float a = 1f / (i + 1);
            hills += a * MathF.Sin(waves[i] * angle + Phase(seed, i));
            weight += a;
        }
        float h = height * (1f + hilliness * hills / weight);
        if (crowns > 0)
        {
            // Rounded tops meeting in notches, like crowns of trees side by side, each a little different.
            float s = angle / (2 * MathF.PI) * crowns;
            int k = (int)MathF.Floor(s);
            float f = s - k;
            float bump = MathF.Sqrt(MathF.Max(0f, 1f - (2 * f - 1) * (2 * f - 1)));
            h += crownHeight * bump * (0.6f + 0.4f * Phase(seed + 17, ((k % crowns) + crowns) % crowns) / (2 * MathF.PI));
        }
        return MathF.Max(h, 0.5f);
    }

    static float Phase(int seed, int i)
    {
        unchecked
        {
            uint h = (uint)(seed * 73856093 ^ (i + 1) * 19349663);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f * 2 * MathF.PI;
        }
    }

    public static Mesh Build(float radius, float height, float hilliness, int crowns, float crownHeight, float depth, int seed, float footShade)
    {
        // Enough columns for every crown to be round.
        int columns = Math.Clamp(Math.Max(192, crowns * 6), 3, 16000);
        var vertices = new Vector3[(columns + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        var foot = new Color(footShade, footShade, footShade);
        for (int j = 0; j <= columns; j++)
        {
            float a = 2 * MathF.PI * j / columns;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float top = Skyline(a, height, hilliness, crowns, crownHeight, seed);
            // Facing the centre and a little up, so the sun lights the slopes the camera sees.
            var n = Vector3.Normalize(-outward + new Vector3(0, 0.6f, 0));
            int b = j * 2;
            vertices[b] = outward * radius + new Vector3(0, -depth, 0);
            vertices[b + 1] = outward * radius + new Vector3(0, top, 0);
            normals[b] = normals[b + 1] = n;
            float u = j / (float)columns * columns / 8f;
            uvs[b] = new Vector2(u, 0);
            uvs[b + 1] = new Vector2(u, 1);
            colors[b] = foot;
            colors[b + 1] = Color.White;
        }
        var indices = new int[columns * 6];
        for (int j = 0; j < columns; j++)
        {
            int b = j * 2, k = j * 6;
            indices[k] = b; indices[k + 1] = b + 1; indices[k + 2] = b + 3;
            indices[k + 3] = b; indices[k + 4] = b + 3; indices[k + 5] = b + 2;
        }
        FaceNormals(vertices, normals, indices);
        return new Mesh("BackdropRing", vertices, normals, uvs, indices, colors);
    }

    static void FaceNormals(Vector3[] v, Vector3[] n, int[] ix)
    {
        for (int i = 0; i < ix.Length; i += 3)
        {
            var cross = Vector3.Cross(v[ix[i + 1]] - v[ix[i]], v[ix[i + 2]] - v[ix[i]]);
            if (Vector3.Dot(cross, n[ix[i]]) < 0) (ix[i + 1], ix[i + 2]) = (ix[i + 2], ix[i + 1]);
        }
    }
}
