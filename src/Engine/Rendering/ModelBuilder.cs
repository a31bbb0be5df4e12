using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Small composite models made of primitives, each part a child object with a mesh renderer: a fruit with a
/// stem and a leaf, a crate, a tree, a boat. The root carries no renderer, so colliders and bodies go on it.
/// The model is built detached; it joins the world when <c>bring</c> is true (false for templates).
/// </summary>
public sealed class ModelBuilder
{
    readonly World _world;
    readonly AssetLibrary _assets;

    public ModelBuilder(World world) { _world = world; _assets = world.Assets; }

    /// <summary>A child part: a primitive mesh at a local position, rotation (Euler degrees) and scale. It joins the world at once when its parent is in it.</summary>
    public SceneObject Part(SceneObject parent, string name, string primitive, Material material, Vector3 position, Vector3 scale, Vector3 eulerDegrees = default)
    {
        var obj = _world.CreateDetached(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Euler.ToQuaternion(eulerDegrees);
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = _assets.Get<Mesh>(primitive);
        r.material = material;
        if (parent._inWorld) _world.Bring(obj);
        return obj;
    }

    public static Material Colored(string name, Color color) => new(name) { color = color };

    /// <summary>One material per name in the world's library, made with this colour the first time, so every model shares it (and draws batch).</summary>
    public Material Shared(string name, Color color)
    {
        var m = _assets.TryGet<Material>(name);
        if (m != null) return m;
        m = Colored(name, color);
        _assets.Register(name, m);
        return m;
    }

    SceneObject Finish(SceneObject root, bool bring)
    {
        if (bring) _world.Bring(root);
        return root;
    }

    /// <summary>A round fruit of the given diameter, with a short stem and a leaf on top.</summary>
    public SceneObject Fruit(string name, Material skin, float diameter = 1f, bool bring = true)
    {
        var root = _world.CreateDetached(name);
        Part(root, "Body", "Sphere", skin, Vector3.Zero, new Vector3(diameter));
        var stem = Shared("Stem", new Color(0.45f, 0.3f, 0.15f));
        var leaf = Shared("Leaf", new Color(0.3f, 0.72f, 0.25f));
        Part(root, "Stem", "Cylinder", stem, new Vector3(0, diameter * 0.52f, 0), new Vector3(diameter * 0.07f, diameter * 0.08f, diameter * 0.07f));
        Part(root, "Leaf", "Sphere", leaf, new Vector3(diameter * 0.12f, diameter * 0.55f, 0), new Vector3(diameter * 0.28f, diameter * 0.05f, diameter * 0.14f), new Vector3(0, 0, 20));
        return Finish(root, bring);
    }

    /// <summary>A wooden crate of the given edge length: a box with darker edge slats.</summary>
    public SceneObject Crate(string name, Material wood, float size = 1f, bool bring = true)
    {
        var root = _world.CreateDetached(name);
        Part(root, "Box", "Box", wood, Vector3.Zero, new Vector3(size));
        var slat = Shared(wood.name + " slat", (wood.color * 0.7f) with { a = 1 });
        float h = size * 0.5f, t = size * 0.08f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * h, z = (i < 2 ? -1 : 1) * h;
            Part(root, "Slat", "Box", slat, new Vector3(x, 0, z), new Vector3(t, size * 1.02f, t));
        }
        return Finish(root, bring);
    }

    /// <summary>A round-topped tree: a trunk and a leafy crown.</summary>
    public SceneObject Tree(string name, float height = 3f, bool bring = true)
    {
        var root = _world.CreateDetached(name);
        var bark = Shared("Bark", new Color(0.5f, 0.33f, 0.18f));
        var crown = Shared("Crown", new Color(0.35f, 0.7f, 0.3f));
        Part(root, "Trunk", "Cylinder", bark, new Vector3(0, height * 0.25f, 0), new Vector3(height * 0.12f, height * 0.25f, height * 0.12f));
        Part(root, "Crown", "Sphere", crown, new Vector3(0, height * 0.68f, 0), new Vector3(height * 0.6f));
        Part(root, "Crown2", "Sphere", crown, new Vector3(height * 0.15f, height * 0.85f, height * 0.05f), new Vector3(height * 0.38f));
        return Finish(root, bring);
    }

    /// <summary>A little boat along +z: a hull, a deck, a mast and a sail.</summary>
    public SceneObject Boat(string name, Material hull, float length = 4f, bool bring = true)
    {
        var root = _world.CreateDetached(name);
        float w = length * 0.35f;
        Part(root, "Hull", "Capsule", hull, new Vector3(0, 0, 0), new Vector3(w, length * 0.5f, w * 0.6f), new Vector3(90, 0, 0));
        Part(root, "Deck", "Box", Shared("Deck", new Color(0.78f, 0.6f, 0.4f)), new Vector3(0, w * 0.28f, 0), new Vector3(w * 0.85f, w * 0.06f, length * 0.8f));
        Part(root, "Mast", "Cylinder", Shared("Mast", new Color(0.5f, 0.35f, 0.2f)), new Vector3(0, w * 0.3f + length * 0.3f, 0), new Vector3(w * 0.08f, length * 0.3f, w * 0.08f));
        Part(root, "Sail", "Box", Shared("Sail", new Color(0.97f, 0.95f, 0.9f)), new Vector3(0, w * 0.3f + length * 0.35f, length * 0.1f), new Vector3(w * 0.03f, length * 0.4f, length * 0.35f));
        return Finish(root, bring);
    }
}
