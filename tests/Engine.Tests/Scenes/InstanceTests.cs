/*
 * Loads scenes that contain template instances and checks the resulting objects, or the exact
 * problem text when an instance is broken. Load writes the shared templates and a scene to a
 * temporary content folder, reads them through ContentLibrary and returns the world with the roots
 * of scene 0, which the tests then look up by path. The valid cases cover layered overrides,
 * references into and out of instances, and clones. The broken cases go through
 * TempContent.Problems or ContentValidator and compare whole lines, so rewording a message breaks
 * them.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Scenes;

/// <summary>Template instances in scene files: their own pose and name, overrides anywhere inside, references in and out.</summary>
public class InstanceTests
{
    /// <summary>A HUD template, and a rig template that instances the HUD and overrides one of its fields.</summary>
    static readonly (string, string)[] Templates =
    {
        ("templates/ui/Hud.json", """
            { "name": "Canvas", "children": [
              { "name": "Pad", "components": [ { "class": "LoaderProbe", "label": "pad", "target": "@Canvas/Pad/Knob" } ],
                "children": [ { "name": "Knob" } ] },
              { "name": "Next", "components": [ { "class": "LoaderProbe", "count": 1, "speed": 4 } ] } ] }
            """),
        ("templates/level/Rig.json", """
            { "children": [
              { "name": "Cam", "position": [0, 1, 0], "components": [ { "class": "LoaderProbe", "other": "@Rig/Canvas/Pad", "pivot": "@Rig/Canvas/Pad/Knob" } ] },
              { "template": "$Hud", "overrides": { "Next": { "LoaderProbe": { "count": 2, "label": "from the rig" } } } } ] }
            """),
    };

    /// <summary>
    /// The temporary folder is deleted when this returns, so Build has to finish inside the method.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static (World World, List<SceneObject> Roots) Load(string scene)
    {
        using var content = new TempContent(scene, Templates);
        var world = TempContent.NewWorld();
        var library = ContentLibrary.Load(content.Root, world);
        return (world, library.Build(0, world).ToList());
    }

    /// <summary>
    /// LevelRig changes everything an instance can change, while Second uses the same template
    /// without overrides and shows what must stay untouched. Table is listed last on purpose for
    /// the references: LevelRig points to it before it appears in the file, so references can only
    /// be resolved once the later objects are known.
    /// </summary>
    const string Scene = """
        { "objects": [
          { "template": "$Rig", "name": "LevelRig", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
            "children": [ { "name": "Extra", "components": [ { "class": "LoaderProbe", "target": "@LevelRig/Canvas/Pad" } ] } ],
            "overrides": {
              "Cam": { "position": [0, 5, 0] },
              "Canvas/Next": { "LoaderProbe": { "count": 3,
                "onPress": [ { "target": "@Table", "component": "LoaderProbe", "operation": "Hit" } ] } } } },
          { "template": "$Rig", "name": "Second" },
          { "name": "Table", "components": [ { "class": "LoaderProbe", "target": "@LevelRig/Canvas/Pad/Knob", "other": "@Second/Cam" } ] }
        ] }
        """;

    [Fact]
    public void An_instance_takes_its_own_name_pose_and_extra_children()
    {
        var (world, roots) = Load(Scene);
        using var _ = world;
        var rig = TempContent.At(roots, "LevelRig");
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), rig.Transform.LocalScale);
        // A yaw of 90 degrees turns +Z onto +X. The sine and cosine are not exact in floats, hence
        // the distance check instead of equality.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, rig.Transform.LocalRotation)) < 1e-5f);
        // The template's children come first and the instance's own are appended. "Canvas" is the
        // HUD's root name, since the rig's nested instance gives none.
        Assert.Equal(new[] { "Cam", "Canvas", "Extra" }, rig.Transform.Children.Select(c => c.Object.Name));
        Assert.Equal(new Vector3(0, 5, 0), TempContent.At(roots, "LevelRig/Cam").Transform.LocalPosition);
        // The template's own height of 1 is still there in Second, so the override on LevelRig/Cam
        // did not write into the shared template.
        Assert.Equal(new Vector3(0, 1, 0), TempContent.At(roots, "Second/Cam").Transform.LocalPosition);
        Assert.Equal(new[] { "LevelRig", "Second", "Table" }, roots.Select(r => r.Name));
    }

    [Fact]
    public void Overrides_reach_a_component_of_a_nested_instance_and_the_outermost_file_wins()
    {
        var (world, roots) = Load(Scene);
        using var _ = world;
        var next = TempContent.At(roots, "LevelRig/Canvas/Next").GetComponent<LoaderProbe>()!;
        // The scene's count over the rig's over the HUD's; the rig's label and the HUD's speed stand where nothing later gives them.
        Assert.Equal((3, "from the rig", 4f), (next.count, next.label, next.speed));
        // Second has no overrides in the scene, so the rig's count of 2 stands over the HUD's 1,
        // and the event wired on LevelRig must not appear here.
        var second = TempContent.At(roots, "Second/Canvas/Next").GetComponent<LoaderProbe>()!;
        Assert.Equal((2, "from the rig"), (second.count, second.label));
        Assert.Empty(second.onPress.calls);

        // An override's references resolve in the file that wrote it: here the scene's Table.
        var table = TempContent.At(roots, "Table").GetComponent<LoaderProbe>()!;
        foreach (var root in roots) world.Bring(root);
        // Neither the rig nor the HUD has an object called Table, so this call reaches one only if
        // the path was looked up from the scene's roots. Hit then raises hits from 0 to 1.
        next.onPress.Invoke();
        Assert.Equal(1, table.hits);
    }

    [Fact]
    public void References_inside_an_instance_stay_in_it_and_the_scene_can_point_into_it()
    {
        var (world, roots) = Load(Scene);
        using var _ = world;
        foreach (var rigName in new[] { "LevelRig", "Second" })
        {
            var cam = TempContent.At(roots, $"{rigName}/Cam").GetComponent<LoaderProbe>()!;
            Assert.Same(TempContent.At(roots, $"{rigName}/Canvas/Pad").GetComponent<LoaderProbe>(), cam.other);
            Assert.Same(TempContent.At(roots, $"{rigName}/Canvas/Pad/Knob").Transform, cam.pivot);
            Assert.Same(TempContent.At(roots, $"{rigName}/Canvas/Pad/Knob"), TempContent.At(roots, $"{rigName}/Canvas/Pad").GetComponent<LoaderProbe>()!.target);
        }
        var table = TempContent.At(roots, "Table").GetComponent<LoaderProbe>()!;
        Assert.Same(TempContent.At(roots, "LevelRig/Canvas/Pad/Knob"), table.target);
        Assert.Same(TempContent.At(roots, "Second/Cam").GetComponent<LoaderProbe>(), table.other);
        Assert.Same(TempContent.At(roots, "LevelRig/Canvas/Pad"), TempContent.At(roots, "LevelRig/Extra").GetComponent<LoaderProbe>()!.target);
    }

    [Fact]
    public void A_template_holding_an_instance_is_built_whole_and_its_clones_point_into_themselves()
    {
        // The scene is empty, so the rig found here comes from loading the templates alone and not
        // from an instance.
        var (world, _) = Load("""{ "objects": [] }""");
        using var __ = world;
        var rig = world.Templates.Get("Rig")!;
        // The HUD gives 1 and the rig's override gives 2, so the nested override is already
        // applied in the stored template.
        Assert.Equal(2, rig.Transform.Find("Canvas/Next")!.Object.GetComponent<LoaderProbe>()!.count);
        var clone = world.Clone(rig);
        // Assert.Same compares identity: the clone's cam must refer to the clone's own Pad, not to
        // the equal-looking Pad of the template.
        Assert.Same(clone.Transform.Find("Canvas/Pad")!.Object.GetComponent<LoaderProbe>(),
            clone.Transform.Find("Cam")!.Object.GetComponent<LoaderProbe>()!.other);
    }

    [Fact]
    public void An_instance_without_a_name_takes_its_template_roots_and_a_component_among_several_is_named_by_index()
    {
        // "." addresses the root of the instance. The HUD's root has no components, so both probes
        // come from the instance itself, and the zero-based index [1] picks the second: the first
        // keeps the class default of 1, the second gets 9. Pad holds a single probe and needs no
        // index.
        var (world, roots) = Load("""
            { "objects": [ { "template": "$Hud", "components": [ { "class": "LoaderProbe" }, { "class": "LoaderProbe" } ],
              "overrides": { ".": { "LoaderProbe[1]": { "count": 9 } }, "Pad": { "active": false, "LoaderProbe": { "enabled": false } } } } ] }
            """);
        using var _ = world;
        var canvas = TempContent.At(roots, "Canvas");
        Assert.Equal(new[] { 1, 9 }, canvas.GetComponents<LoaderProbe>().Select(p => p.count));
        Assert.False(TempContent.At(roots, "Canvas/Pad").ActiveSelf);
        Assert.False(TempContent.At(roots, "Canvas/Pad").GetComponent<LoaderProbe>()!.Enabled);
    }

    /// <summary>
    /// Problem paths start at the content folder's own name, not at the temporary directory, so the
    /// expected text is the same on every run. TempContent writes its scene0 argument to this file.
    /// </summary>
    const string File = "content/scenes/0-Test.json";

    public static TheoryData<string, string> BrokenInstances => new()
    {
        { """{ "template": "$Rigg", "name": "R" }""", $"{File}: R.template: no template named \"Rigg\" (did you mean \"Rig\"?)" },
        { """{ "template": "Rig", "name": "R" }""", $"{File}: R.template: expected a template \"$Name\", got \"Rig\"" },
        { """{ "template": "$Rig", "name": "R", "overides": {} }""", $"{File}: R.overides: unknown key (did you mean \"overrides\"?)" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Canvas/Nxt": { "active": false } } }""",
          $"{File}: R/Canvas/Nxt: no such object in template \"$Rig\" (did you mean \"Canvas/Next\"?)" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Canvas/Next": { "LoaderProb": { "count": 1 } } } }""",
          $"{File}: R/Canvas/Next (LoaderProb): the object has no such component (it has LoaderProbe) (did you mean \"LoaderProbe\"?)" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Canvas/Next": { "LoaderTint": { "sensitivity": 1 } } } }""",
          $"{File}: R/Canvas/Next (LoaderTint): the object has no such component (it has LoaderProbe)" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Canvas/Next": { "LoaderProbe": { "cout": 1 } } } }""",
          $"{File}: R/Canvas/Next (LoaderProbe).cout: LoaderProbe has no field \"cout\" (did you mean \"count\"?)" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Canvas/Next": { "LoaderProbe": { "target": "@Canvas/Pad" } } } }""",
          $"{File}: R/Canvas/Next (LoaderProbe).target: no object at \"@Canvas/Pad\"" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Canvas/Next": { "positon": [0, 0, 0] } } }""",
          $"{File}: R/Canvas/Next (positon): the object has no such component (it has LoaderProbe) (did you mean \"position\"?)" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Canvas/Next": { "name": "Later" } } }""",
          $"{File}: R/Canvas/Next.name: an override cannot rename an object of its template" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Cam": 3 } }""",
          $"{File}: R/Cam: an override is {{ \"position\": ..., \"Class\": {{ \"field\": value }} }}, got 3" },
        { """{ "template": "$Rig", "name": "R", "overrides": { "Cam": { "LoaderProbe[2]": { "count": 1 } } } }""",
          $"{File}: R/Cam (LoaderProbe[2]): the object has 1 LoaderProbe component" },
    };

    [Theory]
    [MemberData(nameof(BrokenInstances))]
    public void Every_broken_instance_is_named_by_file_object_path_and_field(string instance, string expected)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // stay literal. Comparing with a one-element array also proves that one mistake causes no
        // follow-up problems.
        using var content = new TempContent($$"""{ "objects": [ {{instance}} ] }""", Templates);
        Assert.Equal(new[] { expected }, content.Problems());
    }

    [Fact]
    public void A_template_that_would_contain_itself_is_a_problem_not_an_endless_loop()
    {
        using var content = new TempContent("""{ "objects": [ { "template": "$A" } ] }""",
            ("templates/A.json", """{ "children": [ { "template": "$B" } ] }"""),
            ("templates/B.json", """{ "children": [ { "template": "$A" } ] }"""));
        var problems = ContentValidator.Check(content.Root, out _).Select(p => p.ToString()).ToList();
        // The chain in the message starts at the template being loaded: loading A reaches B, whose
        // child asks for A again, giving $A > $B > $A. The second line is the same loop entered
        // from B. Contains is used, so the order of the two and other entries are left open.
        Assert.Contains("content/templates/B.json: B/A.template: template \"A\" would contain itself ($A > $B > $A)", problems);
        Assert.Contains("content/templates/A.json: A/B.template: template \"B\" would contain itself ($B > $A > $B)", problems);
    }

    [Fact]
    public void Validation_reads_instances_and_reports_a_broken_override_once()
    {
        using var content = new TempContent("""
            { "objects": [ { "template": "$Rig", "name": "R", "overrides": { "Canvas/Next": { "LoaderProbe": { "sped": 1 } } } } ] }
            """, Templates);
        var output = new StringWriter();
        Assert.Equal(1, ContentValidator.ValidateAll(content.Root, output));
        // The two expected lines are the problem and the summary; a second report of the same
        // override would add a line. Removing empty entries drops the blank piece after the final
        // line break.
        Assert.Equal(new[] { $"{File}: R/Canvas/Next (LoaderProbe).sped: LoaderProbe has no field \"sped\" (did you mean \"speed\"?)", "1 content problem" },
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
