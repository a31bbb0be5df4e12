/*
 * Checks how scene and template JSON turns into objects and component values. A test writes
 * content to a temporary folder, reads it with ContentLibrary, builds scene 0 and compares the
 * result with what the text said. Build hands its root objects to the caller, so a test that wants
 * them in the world brings them there itself. LoaderProbe, a component with fields of many types,
 * is the one being filled throughout. Folder and world belong to the test and are disposed when it
 * ends.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Scenes;

/// <summary>What a scene file sets is what the component holds; what it leaves out keeps the component's default.</summary>
public class LoaderValueTests
{
    /// <summary>
    /// Builds scene 0 of the given content in a new world. The roots are put in a list because
    /// callers search them by path several times. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    static (World World, List<SceneObject> Roots) Load(TempContent content)
    {
        var world = TempContent.NewWorld();
        var library = ContentLibrary.Load(content.Root, world);
        return (world, library.Build(0, world).ToList());
    }

    [Fact]
    public void Every_kind_of_value_lands_in_its_field()
    {
        // The text mixes short and long forms: scale is one number that must fill three axes, tint
        // is a hex string, and the first of the two items leaves out its label. The key "secret"
        // ends up in the member read below as Secret.
        using var content = new TempContent("""
            { "objects": [ { "name": "Gun", "tag": "Player", "layer": 3, "active": false,
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "class": "LoaderProbe", "enabled": false,
                "speed": 7.5, "count": -4, "flag": true, "label": "弹道", "mood": "Angry",
                "offset": [1, -2, 0.5], "turn": [90, 0, 0], "tint": "#FF000080",
                "steps": [0.5, 1], "ids": [3, 1, 2],
                "item": { "itemID": 2, "label": "bomb", "mood": "Angry", "weights": [0.25] },
                "items": [ { "itemID": 0 }, { "itemID": 1, "label": "crate" } ],
                "curve": [[0, 0], [1, 10]],
                "mesh": "cube", "secret": 9 } ] } ] }
            """);
        var (world, roots) = Load(content);
        using var _ = world;
        var gun = TempContent.At(roots, "Gun");
        Assert.Equal(("Player", 3, false), (gun.Tag, gun.Layer, gun.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), gun.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), gun.Transform.LocalScale);
        // The rotation is judged by where it sends a direction, with a small tolerance, because
        // sines and cosines round and two quaternions of opposite sign mean the same turn. 90
        // degrees about Y carries +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, gun.Transform.LocalRotation)) < 1e-5f); // turned right

        var p = gun.GetComponent<LoaderProbe>()!;
        Assert.False(p.Enabled);
        Assert.Equal((7.5f, -4, true, "弹道", ProbeMood.Angry), (p.speed, p.count, p.flag, p.label, p.mood));
        Assert.Equal(new Vector3(1, -2, 0.5f), p.offset);
        // 90 degrees about X carries +Z to -Y, so a mix-up of axes or of sign would show here.
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, p.turn)) < 1e-5f);
        // The last hex pair is alpha: 80 in hex is 128, and 128 / 255 is about 0.502. Red is FF,
        // which gives 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new[] { 0.5f, 1f }, p.steps);
        Assert.Equal(new List<int> { 3, 1, 2 }, p.ids);
        Assert.Equal((2, "bomb", ProbeMood.Angry), (p.item!.itemID, p.item.label, p.item.mood));
        Assert.Equal(new List<float> { 0.25f }, p.item.weights);
        // Item 0 has no label in the text and reads back as an empty string, so defaults also hold
        // for data nested in a list.
        Assert.Equal(new[] { (0, ""), (1, "crate") }, p.items.Select(i => (i.itemID, i.label)));
        // Length is the time of the last key, 1 here, and not the number of keys, which is 2.
        Assert.Equal(1f, p.curve!.Length);
        Assert.Equal(5f, p.curve.Evaluate(0.5f), 4); // keys without tangents: a straight line between two keys
        // Assert.Same demands the very instance held by the world's assets, so a mesh named in a
        // scene is shared and not built again.
        Assert.Same(world.Assets.Get<ProbeMesh>("cube"), p.mesh);
        Assert.Equal(9f, p.Secret);
    }

    [Fact]
    public void Fields_not_given_keep_the_component_defaults()
    {
        using var content = new TempContent("""{ "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe", "count": 5 } ] } ] }""");
        var (world, roots) = Load(content);
        using var _ = world;
        var gun = TempContent.At(roots, "Gun");
        var p = gun.GetComponent<LoaderProbe>()!;
        // Only count appears in the text, so 5 comes from the file and the other four values from
        // the component itself. A changed default in LoaderProbe has to be changed here too.
        Assert.Equal((5, 2f, "unset", 1f, Color.White), (p.count, p.speed, p.label, p.Secret, p.tint));
        Assert.True(p.Enabled);
        Assert.Equal(("Untagged", true, Vector3.One), (gun.Tag, gun.ActiveSelf, gun.Transform.LocalScale));
    }

    [Fact]
    public void Curve_keys_may_carry_tangents_and_are_kept_in_time_order()
    {
        // Three ways to write a key, out of time order: an object with named tangents, four
        // numbers with the tangents last, and a bare pair of time and value.
        using var content = new TempContent("""
            { "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe",
              "curve": [ { "time": 1, "value": 1, "inTangent": 0, "outTangent": 0 }, [0, 0, 0, 0], [2, 0] ] } ] } ] }
            """);
        var (world, roots) = Load(content);
        using var _ = world;
        var curve = TempContent.At(roots, "Gun").GetComponent<LoaderProbe>()!.curve!;
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4); // flat tangents at both ends: smoothstep, symmetric about the middle
        // Smoothstep is 3t² - 2t³. At t = 0.75 that is 1.6875 - 0.84375 = 0.84375, where a
        // straight line would give 0.75.
        Assert.Equal(0.84375f, curve.Evaluate(0.75f), 4);
        Assert.Equal(2f, curve.Length);
        // Time 5 lies beyond the last key at 2, and the result equals that key's value, 0.
        Assert.Equal(0f, curve.Evaluate(5f));
    }

    [Fact]
    public void References_reach_across_branches_in_either_direction()
    {
        // Gun names Lamp, which stands later in the text, and Lamp names Gun, which stands
        // earlier. Neither order of reading the objects could resolve both on the spot, so
        // references can only be settled once the objects exist.
        using var content = new TempContent("""
            { "objects": [
              { "name": "Table", "children": [ { "name": "Turret", "children": [
                { "name": "Gun", "components": [ { "class": "LoaderProbe",
                  "target": "@Shelf/Lamp", "pivot": "@Table", "other": "@Shelf/Lamp", "colorTarget": "@Shelf/Lamp",
                  "probes": ["@Shelf/Lamp", "@Table/Turret/Gun"],
                  "onPress": [
                    { "target": "@Shelf/Lamp", "component": "LoaderProbe", "operation": "Hit" },
                    { "target": "@Shelf/Lamp", "component": "LoaderProbe", "operation": "AddHits", "argument": 10 },
                    { "target": "@Shelf/Lamp", "component": "LoaderProbe", "operation": "SetMood", "argument": "Angry" } ] } ] } ] } ] },
              { "name": "Shelf", "children": [
                { "name": "Lamp", "components": [ { "class": "LoaderTint" }, { "class": "LoaderProbe", "other": "@Table/Turret/Gun" } ] } ] }
            ] }
            """);
        var (world, roots) = Load(content);
        using var _ = world;
        var gun = TempContent.At(roots, "Table/Turret/Gun").GetComponent<LoaderProbe>()!;
        var lamp = TempContent.At(roots, "Shelf/Lamp");
        var lampProbe = lamp.GetComponent<LoaderProbe>()!;
        Assert.Same(lamp, gun.target);
        Assert.Same(TempContent.At(roots, "Table").Transform, gun.pivot);
        Assert.Same(lampProbe, gun.other);
        Assert.Same(lamp.GetComponent<LoaderTint>(), gun.colorTarget);
        Assert.Equal(new[] { lampProbe, gun }, gun.probes);
        Assert.Same(gun, lampProbe.other);

        foreach (var root in roots) world.Bring(root);
        gun.onPress.Invoke();
        // Hit adds 1 and AddHits adds its argument 10, which makes 11. SetMood gets the text
        // "Angry" and must turn it into the enum value.
        Assert.Equal((11, ProbeMood.Angry), (lampProbe.hits, lampProbe.mood));
    }

    [Fact]
    public void A_template_clone_points_into_itself_and_shares_the_templates_it_names()
    {
        // "@" paths inside Berry start at the template's own root, while "$" names another
        // template. Berry lies in a subfolder and is still found by its bare name.
        using var content = new TempContent(
            """{ "objects": [ { "name": "Basket", "components": [ { "class": "LoaderProbe", "template": "$Berry", "other": "$Berry" } ] } ] }""",
            ("templates/fruits/Berry.json", """
                { "name": "Berry", "tag": "Fruit", "components": [ { "class": "LoaderProbe",
                    "target": "@Berry/Leaf", "other": "@Berry", "pivot": "@Berry/Leaf", "template": "$Seed",
                    "onPress": [ { "target": "@Berry", "component": "LoaderProbe", "operation": "Hit" } ] } ],
                  "children": [ { "name": "Leaf", "position": [0, 0.5, 0] } ] }
                """),
            ("templates/Seed.json", """{ "components": [ { "class": "LoaderTint", "sensitivity": 3 } ] }"""));
        var (world, roots) = Load(content);
        using var _ = world;
        var berry = world.Templates.Get("Berry")!;
        var seed = world.Templates.Get("Seed")!;
        Assert.True(berry.IsTemplate);
        // Seed.json gives no name, so the object takes the name of its file.
        Assert.Equal(("Seed", 3f), (seed.Name, seed.GetComponent<LoaderTint>()!.sensitivity));

        var basket = TempContent.At(roots, "Basket").GetComponent<LoaderProbe>()!;
        Assert.Same(berry, basket.template);
        // A "$" reference in a field of component type gives the component on the template's root,
        // not the object.
        Assert.Same(berry.GetComponent<LoaderProbe>(), basket.other);

        var clone = world.Clone(berry, new Vector3(5, 0, 0), Quaternion.Identity);
        var probe = clone.GetComponent<LoaderProbe>()!;
        var leaf = clone.Transform.Find("Leaf")!;
        // References within the template must be redirected to the copy's own parts, otherwise
        // every clone would act on the template.
        Assert.Same(leaf.Object, probe.target);
        Assert.Same(leaf, probe.pivot);
        Assert.Same(probe, probe.other);
        Assert.Same(seed, probe.template);
        // The clone's position (5, 0, 0) plus the leaf's local offset (0, 0.5, 0).
        Assert.Equal(new Vector3(5, 0.5f, 0), leaf.Position);

        probe.onPress.Invoke();
        // Wiring that still pointed at the template would give (0, 1) here.
        Assert.Equal((1, 0), (probe.hits, berry.GetComponent<LoaderProbe>()!.hits));
    }

    [Fact]
    public void A_scene_with_problems_throws_one_exception_listing_them_all()
    {
        using var content = new TempContent("""
            { "objects": [ { "name": "Gun", "components": [ { "class": "LoaderProbe", "speed": "x", "count": "y" }, { "class": "Nope" } ] } ] }
            """);
        using var world = TempContent.NewWorld();
        var library = ContentLibrary.Load(content.Root, world);
        // Reading the library has already succeeded at this point, so the exception comes from
        // Build. The problems are the two badly typed fields and the unknown class, three in all,
        // which shows that reading goes on after the first.
        var e = Assert.Throws<ContentException>(() => library.Build(0, world));
        Assert.Equal(3, e.Problems.Count);
        Assert.StartsWith("3 content problems:", e.Message);
        Assert.Contains("content/scenes/0-Test.json: Gun (LoaderProbe).count: expected a whole number, got \"y\"", e.Message);
    }
}
