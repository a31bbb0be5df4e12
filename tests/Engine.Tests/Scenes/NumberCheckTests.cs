/*
 * Puts numbers that overflow their type or leave a field's allowed range into scenes, templates,
 * materials and sprites, and expects one problem naming the exact spot. The BadNumbers rows go
 * through ContentValidator.Check, while the template instances and the accepted numbers go through
 * Problems(), which loads the content and builds scene 0. Small helpers wrap a few JSON members in
 * the least scene that can hold them, so a row shows only what matters.
 */
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Scenes;

/// <summary>Numbers no float can hold, and numbers outside a field's declared domain, in every reader of content.</summary>
public class NumberCheckTests
{
    /// <summary>
    /// The members follow a comma, so at least one must be given.
    /// </summary>
    static string Gun(string members) => $$"""{ "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe", {{members}} } ] } ] }""";
    static string Object(string members) => $$"""{ "objects": [ { "name": "Gun", {{members}} } ] }""";

    /// <summary>
    /// The path is relative to the content folder. Rows also use it as a mark: a row with this
    /// value supplies the scene itself, any other value names a further file to write.
    /// </summary>
    const string Scene = "scenes/0-Test.json";

    /// <summary>
    /// A float ends near 3.4e38, so 1e39 overflows it while still fitting a double, and 1e400
    /// overflows both. Overflow is reported with the .NET type, Single or Int32, and the number as
    /// written; a range problem may print the value as read, so 1e-45 appears as 1E-45. An element
    /// of a vector has its index in the path, but a scale given as one number has none. For a
    /// collider under a scale of 0 or below, the problem is placed on the object that has the
    /// scale, and names the collider's object if that is another.
    /// </summary>
    public static TheoryData<string, string, string> BadNumbers => new()
    {
        // component fields: plain numbers, whole numbers, vectors, rotations, colours, curves, arrays, data, wired arguments
        { Scene, Gun("\"speed\": 1e400"), "Gun (LoaderProbe).speed: 1e400 is out of range for Single" },
        { Scene, Gun("\"speed\": -1e39"), "Gun (LoaderProbe).speed: -1e39 is out of range for Single" },
        { Scene, Gun("\"count\": 1e400"), "Gun (LoaderProbe).count: 1e400 is out of range for Int32" },
        { Scene, Gun("\"offset\": [0, 1e39, 0]"), "Gun (LoaderProbe).offset[1]: 1e39 is out of range for Single" },
        { Scene, Gun("\"turn\": [1e400, 0, 0]"), "Gun (LoaderProbe).turn[0]: 1e400 is out of range for Single" },
        { Scene, Gun("\"tint\": [1, 1e400, 0]"), "Gun (LoaderProbe).tint[1]: 1e400 is out of range for Single" },
        { Scene, Gun("\"curve\": [[0, 0], [1e39, 1]]"), "Gun (LoaderProbe).curve[1][0]: 1e39 is out of range for Single" },
        { Scene, Gun("\"curve\": [{ \"time\": 0, \"value\": -1e400 }]"), "Gun (LoaderProbe).curve[0].value: -1e400 is out of range for Single" },
        { Scene, Gun("\"steps\": [1, 1e39]"), "Gun (LoaderProbe).steps[1]: 1e39 is out of range for Single" },
        { Scene, Gun("\"item\": { \"weights\": [1e400] }"), "Gun (LoaderProbe).item.weights[0]: 1e400 is out of range for Single" },
        { Scene, Gun("\"onPress\": [{ \"target\": \"@Gun\", \"component\": \"LoaderProbe\", \"operation\": \"AddHits\", \"argument\": 1e400 }]"),
          "Gun (LoaderProbe).onPress[0].argument: 1e400 is out of range for Int32" },
        // object keys
        { Scene, Object("\"position\": [0, 1e400, 0]"), "Gun.position[1]: 1e400 is out of range for Single" },
        { Scene, Object("\"rotation\": [0, 0, 1e39]"), "Gun.rotation[2]: 1e39 is out of range for Single" },
        { Scene, Object("\"scale\": 1e400"), "Gun.scale: 1e400 is out of range for Single" },
        { Scene, Object("\"scale\": [1, 1, -1e39]"), "Gun.scale[2]: -1e39 is out of range for Single" },
        // declared domains
        { Scene, Gun("\"mass\": 0"), "Gun (LoaderProbe).mass: must be above 0, got 0" },
        { Scene, Gun("\"lives\": -1"), "Gun (LoaderProbe).lives: must be at least 0, got -1" },
        { Scene, Gun("\"chances\": [0.5, 1.5]"), "Gun (LoaderProbe).chances[1]: must be 0 to 1, got 1.5" },
        { Scene, """{ "objects": [ { "name": "Crate", "components": [ { "class": "Body", "mass": -2 } ] } ] }""", "Crate (Body).mass: must be above 0, got -2" },
        { Scene, """{ "objects": [ { "name": "Sparks", "components": [ { "class": "ParticleEffect", "maxParticles": -1 } ] } ] }""",
          "Sparks (ParticleEffect).maxParticles: must be at least 0, got -1" },
        // numbers a float holds that make no physical sense
        { Scene, """{ "objects": [ { "name": "Ball", "components": [ { "class": "SphereCollider", "radius": 1e-45 } ] } ] }""",
          "Ball (SphereCollider).radius: must be 0.0001 to 10000, got 1E-45" },
        { Scene, """{ "objects": [ { "name": "Box", "components": [ { "class": "BoxCollider", "size": [1, -0.5, 1] } ] } ] }""",
          "Box (BoxCollider).size[1]: must be 0.0001 to 10000, got -0.5" },
        { Scene, """{ "objects": [ { "name": "Pill", "components": [ { "class": "CapsuleCollider", "height": 20000 } ] } ] }""",
          "Pill (CapsuleCollider).height: must be 0 to 10000, got 20000" },
        { Scene, """{ "objects": [ { "name": "Guide", "components": [ { "class": "NavAgent", "speed": -3 } ] } ] }""",
          "Guide (NavAgent).speed: must be at least 0, got -3" },
        { Scene, Object("\"position\": [2147483648, 0, 0]"), "Gun.position[0]: must be from -100000 to 100000, got 2147483648" },
        { Scene, Object("\"scale\": -1000000"), "Gun.scale: must be from -10000 to 10000, got -1000000" },
        { Scene, Object("\"scale\": [1, 20000, 1]"), "Gun.scale[1]: must be from -10000 to 10000, got 20000" },
        // the physics neither mirrors nor flattens a shape: a collider under a scale of 0 or below
        { Scene, """{ "objects": [ { "name": "Post", "scale": [-0.5, 1, 1], "children": [ { "name": "Stake", "components": [ { "class": "BoxCollider" } ] } ] } ] }""",
          "Post.scale[0]: must be above 0 here, got -0.5: the BoxCollider of Post/Stake cannot be mirrored or flattened" },
        { Scene, """{ "objects": [ { "name": "Flat", "scale": [1, 0, 1], "components": [ { "class": "SphereCollider" } ] } ] }""",
          "Flat.scale[1]: must be above 0 here, got 0: its SphereCollider cannot be mirrored or flattened" },
        // templates, materials and sprites go through the same reader
        { "templates/Berry.json", """{ "components": [ { "class": "LoaderProbe", "speed": 1e400 } ] }""",
          "Berry (LoaderProbe).speed: 1e400 is out of range for Single" },
        { "materials.json", """{ "Wood": { "textureScale": [1e39, 1] } }""", "Wood.textureScale[0]: 1e39 is out of range for Single" },
        { "materials.json", """{ "Lava": { "floats": { "_PlaySpeed": 1e400 } } }""", "Lava.floats._PlaySpeed: 1e400 is out of range for Single" },
        { "materials.json", """{ "Wood": { "color": [1e400, 0, 0] } }""", "Wood.color[0]: 1e400 is out of range for Single" },
        { "sprites.json", """{ "Icon/Dot": { "size": [8, 8], "layers": [ { "shape": "Circle", "center": [4, -1e39], "radius": 2 } ] } }""",
          "Icon/Dot.layers[0].center[1]: -1e39 is out of range for Single" },
    };

    [Fact]
    public void A_scale_of_0_or_a_mirror_without_colliders_is_fine()
    {
        // How a badge is hidden, and how a picture is flipped: nothing there collides.
        using var content = new TempContent("""{ "objects": [ { "name": "Badge", "scale": [0, 0, 0] }, { "name": "Flag", "scale": [-1, 1, 1], "children": [ { "name": "Cloth" } ] } ] }""");
        // Badge is flat on each axis and Flag is mirrored above its child Cloth. Neither has a
        // collider on it or below it, so the rule that a scale must be above 0 does not apply.
        Assert.Empty(ContentValidator.Check(content.Root, out _));
    }

    [Theory, MemberData(nameof(BadNumbers))]
    public void A_bad_number_is_one_problem_naming_file_path_and_field(string file, string json, string expected)
    {
        // For a row about another file the scene is valid and empty, so the one problem must come
        // from that file.
        using var content = new TempContent(file == Scene ? json : """{ "objects": [] }""");
        if (file != Scene) content.Write(file, json);
        var problems = ContentValidator.Check(content.Root, out _).Select(p => p.ToString());
        Assert.Equal(new[] { $"content/{file}: {expected}" }, problems);
    }

    /// <summary>
    /// Makes an instance of the template Crate under the name C, so paths in the expected texts
    /// start with C and not with the template's name.
    /// </summary>
    static string Crate(string members) => $$"""{ "objects": [ { "template": "$Crate", "name": "C", {{members}} } ] }""";

    /// <summary>An instance's own keys and its overrides are read by the same reader as any object.</summary>
    public static TheoryData<string, string> BadInstances => new()
    {
        { Crate("\"scale\": 1e400"), "C.scale: 1e400 is out of range for Single" },
        { Crate("\"overrides\": { \"Lid\": { \"position\": [0, 1e39, 0] } }"), "C/Lid.position[1]: 1e39 is out of range for Single" },
        { Crate("\"overrides\": { \"Lid\": { \"LoaderProbe\": { \"speed\": 1e400 } } }"), "C/Lid (LoaderProbe).speed: 1e400 is out of range for Single" },
        { Crate("\"overrides\": { \"Lid\": { \"LoaderProbe\": { \"mass\": -1 } } }"), "C/Lid (LoaderProbe).mass: must be above 0, got -1" },
        { Crate("\"overrides\": { \"Lid\": { \"active\": false }, \"Lid\": { \"active\": true } }"), "C.overrides.Lid: given twice" },
        { Crate("\"overrides\": { \"Lid\": { \"position\": [0, 1, 0], \"position\": [0, 2, 0] } }"), "C/Lid.position: given twice" },
        { Crate("\"overrides\": { \"Lid\": { \"LoaderProbe\": { \"speed\": 1, \"speed\": 2 } } }"), "C/Lid (LoaderProbe).speed: given twice" },
        { Crate("\"position\": [0, 0, 0], \"position\": [1, 0, 0]"), "C.position: given twice" },
    };

    [Theory, MemberData(nameof(BadInstances))]
    public void An_instance_or_override_with_a_bad_number_or_a_repeated_key_is_one_problem(string scene, string expected)
    {
        // Overrides name a child first and then a component class, so the template needs a Lid
        // that carries a LoaderProbe.
        using var content = new TempContent(scene,
            ("templates/Crate.json", """{ "children": [ { "name": "Lid", "components": [ { "class": "LoaderProbe" } ] } ] }"""));
        // The problem belongs to the scene file, where the bad value is written, not to the
        // template. A child repeated among the overrides is reported as C.overrides.Lid, but a key
        // repeated within one child's entry as C/Lid.position.
        Assert.Equal(new[] { $"content/{Scene}: {expected}" }, content.Problems());
    }

    [Fact]
    public void Numbers_inside_the_domain_and_the_float_range_load()
    {
        // These values sit at the edges: 3.4e38 is just below the float limit, 1e-30 is still
        // above 0, and lives and chances take their bounds 0 and 1 themselves. The offset passes
        // with -3.4e38 because the limit of 100000 holds for an object's position, not for this
        // vector field.
        using var content = new TempContent(Gun("\"speed\": 3.4e38, \"mass\": 1e-30, \"lives\": 0, \"chances\": [0, 1], \"offset\": [-3.4e38, 0, 0]"));
        Assert.Empty(content.Problems());
    }
}
