/*
 * Builds a demonstration scene in code and keeps two of its materials moving. Build hangs the
 * scene's objects under one root, using ModelBuilder for the composite shapes and two small
 * helpers for placing fruit and the ground. At the end it hands the sky's and the aim line's
 * materials to a DioramaMotion component, which changes them in each OnFrame. Positions are
 * literal numbers that depend on one another, so moving the table means moving what stands on it.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>
/// A small lit scene the window shows while the world has no camera of its own: a picnic table with fruit,
/// a crate, a tree, a lamp, sparkles and an aim-like line under a turning sky. Shows that drawing works end to end.
/// </summary>
public static class WindowTestDiorama
{
    /// <summary>
    /// Returns the root, through which a caller can reach the whole scene. Each call builds another
    /// set of objects, as nothing here looks for an earlier one.
    /// </summary>
    public static SceneObject Build(World world)
    {
        var assets = world.Assets;
        var models = new ModelBuilder(world);
        var root = world.CreateObject("TestDiorama");
        SceneObject Child(string name) => world.CreateObject(name, root.Transform);

        var camera = Child("Camera");
        camera.Transform.Position = new Vector3(0, 5.2f, -8.5f);
        // Aim only after placing: LookAt works out the direction from where the camera already
        // stands.
        camera.Transform.LookAt(new Vector3(0, 1.1f, 0.4f));
        camera.AddComponent<Camera>().fieldOfView = 50;

        Child("Sun").AddComponent<SceneLighting>();
        var sky = MaterialCatalog.DefaultSky();
        Child("Sky").AddComponent<SkyRenderer>().material = sky;

        var grass = new Material("Grass") { color = new Color(0.46f, 0.7f, 0.34f), mainTexture = Texture.Noise("GrassNoise", new Color(0.78f, 0.9f, 0.72f), Color.White, 8, 5), mainTextureScale = new Vector2(18, 18) };
        Renderer(Child("Ground"), assets.Get<Mesh>("Plane"), grass, Vector3.Zero, new Vector3(12, 1, 12));

        var cloth = new Material("Cloth") { mainTexture = Texture.Checker("Gingham", new Color(0.95f, 0.35f, 0.35f), new Color(1f, 0.96f, 0.92f), 8), mainTextureScale = new Vector2(2, 2) };
        var wood = new Material("Wood") { color = new Color(0.78f, 0.56f, 0.36f), mainTexture = Texture.Stripes("WoodGrain", Color.White, new Color(0.85f, 0.8f, 0.75f), 6, horizontal: true) };
        var table = Child("Table");
        // The slab is centred at height 1 and is 0.2 thick, so it spans 0.9 to 1.1; the legs below
        // reach 0.45 + 0.45 = 0.9, its underside. In depth it covers 0.5 ± 1.8, or -1.3 to 2.3,
        // which leaves the legs at -1 and 2 set in by 0.3.
        models.Part(table, "Top", "Box", cloth, new Vector3(0, 1f, 0.5f), new Vector3(6f, 0.2f, 3.6f));
        foreach (var (x, z) in new[] { (-2.7f, -1f), (2.7f, -1f), (-2.7f, 2f), (2.7f, 2f) })
            models.Part(table, "Leg", "Cylinder", wood, new Vector3(x, 0.45f, z), new Vector3(0.22f, 0.45f, 0.22f));

        // Red on the right, violet on the left: a quick look shows the frame is not mirrored.
        Fruit(models, root, "Apple", new Color(0.92f, 0.16f, 0.14f), 0.9f, new Vector3(2.0f, 1.55f, 0.2f));
        // Heights are the table's surface plus half the size, so each fruit rests on the cloth:
        // 1.1 + 0.8 / 2 = 1.5 here, and 1.1 + 0.6 / 2 = 1.4 for the lime. The crate follows the
        // same sum. Change a size and its height must change too.
        Fruit(models, root, "Orange", new Color(1f, 0.58f, 0.1f), 0.8f, new Vector3(0.9f, 1.5f, 0.9f));
        Fruit(models, root, "Lime", new Color(0.55f, 0.85f, 0.2f), 0.6f, new Vector3(-0.2f, 1.4f, 0.1f));
        Fruit(models, root, "Plum", new Color(0.55f, 0.25f, 0.75f), 0.7f, new Vector3(-1.4f, 1.45f, 0.8f));
        var crate = models.Crate("Crate", wood, 0.9f);
        crate.Transform.SetParent(root.Transform, false);
        crate.Transform.Position = new Vector3(-2.2f, 1.55f, 1.4f);
        crate.Transform.Rotation = Euler.ToQuaternion(0, 20, 0);
        models.Part(root, "Donut", "Torus", new Material("Icing") { color = new Color(1f, 0.6f, 0.8f) }, new Vector3(0.4f, 1.16f, -0.6f), new Vector3(1.1f));

        var tree = models.Tree("Tree", 3.6f);
        tree.Transform.SetParent(root.Transform, false);
        tree.Transform.Position = new Vector3(4.6f, 0, 4.5f);

        var lamp = Child("Lamp");
        lamp.Transform.Position = new Vector3(0.5f, 2.6f, 0.3f);
        var light = lamp.AddComponent<PointLight>();
        light.color = new Color(1f, 0.8f, 0.5f);
        light.intensity = 0.8f;
        light.range = 4f;

        // The lamp's bulb glows by an emission override; a flower sways by "_PlaySpeed".
        var bulb = models.Part(lamp, "Bulb", "Sphere", new Material("Bulb") { color = new Color(1f, 0.95f, 0.8f) }, Vector3.Zero, new Vector3(0.25f));
        bulb.GetComponent<MeshRenderer>()!.SetColor("_EmissionColor", new Color(0.9f, 0.7f, 0.3f));
        var flower = Child("Flower");
        flower.Transform.Position = new Vector3(-3.6f, 0, -1.6f);
        var petals = new Material("Petals") { color = new Color(1f, 0.85f, 0.3f) };
        // The sway speed is set on the renderer, not on the shared stem material. Stem and bloom
        // get the same 1.5, as different speeds would let them drift apart.
        models.Part(flower, "StemPart", "Cylinder", models.Shared("Stem", new Color(0.45f, 0.3f, 0.15f)), new Vector3(0, 0.5f, 0), new Vector3(0.06f, 0.5f, 0.06f))
            .GetComponent<MeshRenderer>()!.SetFloat("_PlaySpeed", 1.5f);
        models.Part(flower, "Bloom", "Torus", petals, new Vector3(0, 1.05f, 0), new Vector3(0.7f), new Vector3(-70, 0, 0))
            .GetComponent<MeshRenderer>()!.SetFloat("_PlaySpeed", 1.5f);

        var sparkles = Child("Sparkles");
        // Starts at the top of the apple, which shares this x and z: 1.55 + 0.9 / 2 = 2.0. The
        // rotation below turns the forward direction upwards.
        sparkles.Transform.Position = new Vector3(2.0f, 2.0f, 0.2f);
        sparkles.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY);
        var fx = sparkles.AddComponent<ParticleEffect>();
        fx.loop = true; fx.rate = 30; fx.burstCount = 0; fx.duration = 1; fx.lifetime = 1.2f;
        fx.startSpeed = 2; fx.gravity = 0.4f; fx.spread = 30; fx.startSize = 0.12f; fx.endSizeFactor = 0.3f;
        // The end colour has zero alpha, so sparkles fade out instead of vanishing at full
        // strength.
        fx.startColor = new Color(1f, 0.95f, 0.5f); fx.endColor = new Color(1f, 0.5f, 0.2f, 0f);
        fx.Play();

        var aim = Child("AimLine");
        var line = aim.AddComponent<LineRenderer>();
        line.startWidth = 0.12f; line.endWidth = 0.05f;
        line.material = new Material("AimSkin") { unlit = true, transparent = true, color = new Color(1f, 1f, 1f, 0.95f), mainTexture = Texture.Stripes("AimStripes", new Color(1f, 0.85f, 0.2f), new Color(1f, 1f, 1f, 0.4f), 1), mainTextureScale = new Vector2(2, 1) };
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++)
        {
            // Points are a twelfth of a second apart on a thrown body's path: start + velocity * t
            // + half of gravity * t². At i = 12, t is 1 and the height is 1.2 + 5.5 - 4.905 =
            // 1.795, already past the peak near t = 0.56.
            float t = i / 12f;
            points[i] = new Vector3(-3.5f, 1.2f, -3f) + new Vector3(2.6f, 5.5f, 2.8f) * t + new Vector3(0, -9.81f * 0.5f, 0) * t * t;
        }
        line.SetPositions(points);

        var turn = Child("Turner").AddComponent<DioramaMotion>();
        turn.sky = sky;
        turn.line = line.material;
        return root;
    }

    static void Fruit(ModelBuilder models, SceneObject root, string name, Color color, float size, Vector3 at)
    {
        var f = models.Fruit(name, new Material(name) { color = color }, size);
        // Parent first, then position, so the fruit ends up at the given point whatever the
        // reparenting did to it.
        f.Transform.SetParent(root.Transform, false);
        f.Transform.Position = at;
    }

    static void Renderer(SceneObject obj, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }
}

/// <summary>Turns the diorama's sky and scrolls its line, so a glance shows the frame is live.</summary>
public sealed class DioramaMotion : Component
{
    /// <summary>
    /// Both materials are optional: OnFrame skips one that is null, so either motion can be used
    /// alone.
    /// </summary>
    public Material? sky;
    public Material? line;
    float _rotation;

    protected internal override void OnFrame()
    {
        // Six degrees a second makes a full turn in 60 seconds. The remainder keeps the angle
        // below 360, so it does not lose float precision in a long run; 359.9 + 0.2 becomes about
        // 0.1.
        _rotation = (_rotation + 6f * Time.DeltaTime) % 360f;
        sky?.SetFloat("_Rotation", _rotation);
        if (line != null) line.mainTextureOffset = line.mainTextureOffset with { X = line.mainTextureOffset.X - 0.6f * Time.DeltaTime };
    }
}
