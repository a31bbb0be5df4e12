using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Scenes;

public enum ProbeMood { Calm, Angry }

[Serializable]
public class ProbeItem
{
    public int itemID;
    public string label = "";
    public ProbeMood mood;
    public List<float> weights = new();
}

/// <summary>An asset kind only the tests know.</summary>
public sealed class ProbeMesh
{
    public string name = "";
}

/// <summary>A component with a field of every kind scene files can set.</summary>
public class LoaderProbe : Component
{
    public float speed = 2f;
    public int count = 1;
    public bool flag;
    public string label = "unset";
    public ProbeMood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public float[] steps = Array.Empty<float>();
    public List<int> ids = new();
    public ProbeItem? item;
    public List<ProbeItem> items = new();
    public Curve? curve;
    public SceneObject? target;
    public Transform? pivot;
    public LoaderProbe? other;
    public SceneObject? template;
    public LoaderProbe[] probes = Array.Empty<LoaderProbe>();
    public ProbeMesh? mesh;
    public IColorTarget? colorTarget;
    public WiredEvent onPress = new();
    [Above(0)] public float mass = 1f;
    [AtLeast(0)] public int lives;
    [Between(0, 1)] public List<float> chances = new();
    [Authored] float secret = 1f;
    [RuntimeOnly] public float cache;
    float _aimed = 0.5f;
    public float Aimed => _aimed;

    public int hits;
    public float Secret => secret;
    public void Hit() => hits++;
    public void AddHits(int n) => hits += n;
    public void SetMood(ProbeMood m) => mood = m;
}

/// <summary>A second class, so references can ask for a component of another type.</summary>
public class LoaderTint : Component, IColorTarget
{
    public float sensitivity = 1f;
    public Color TintColor { get; set; }
}

public static class TwinA { public class TwinProbe : Component { } }
public static class TwinB { public class TwinProbe : Component { } }

/// <summary>A content folder in a temporary directory, named "content" like the real one, removed on dispose.</summary>
public sealed class TempContent : IDisposable
{
    public string Root { get; }

    readonly TempFolder _folder = new("fv-content");

    public TempContent(string? scene0 = null, params (string Path, string Json)[] files)
    {
        ComponentTypes.Register(typeof(TempContent).Assembly);
        Root = _folder.Inside("content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        // Every language's table, empty: a content folder without them does not validate.
        foreach (var language in UserSettings.Languages) Write($"text/{language}.json", "{}");
        if (scene0 != null)
        {
            Write("build.json", """{ "scenes": ["0-Test.json"] }""");
            Write("scenes/0-Test.json", scene0);
        }
        foreach (var (path, json) in files) Write(path, json);
    }

    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>A world with the test asset registered.</summary>
    /// <summary>A loaded object by its path from the roots ("Root/Child/Grandchild"); fails the test when there is none.</summary>
    public static SceneObject At(IReadOnlyList<SceneObject> roots, string path)
    {
        var parts = path.Split('/', 2);
        var root = roots.Single(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.Object ?? throw new Xunit.Sdk.XunitException($"no {path}");
    }

    public static World NewWorld()
    {
        var world = new World();
        world.Assets.Register("cube", new ProbeMesh { name = "cube" });
        return world;
    }

    /// <summary>Loads the library and builds scene 0; the problems as lines ("" when none).</summary>
    public List<string> Problems()
    {
        using var world = NewWorld();
        try
        {
            var library = ContentLibrary.Load(Root, world);
            library.Build(0, world);
            return new List<string>();
        }
        catch (ContentException e) { return e.Problems.Select(p => p.ToString()).ToList(); }
    }

    public void Dispose()
    {
        _folder.Dispose();
    }
}
