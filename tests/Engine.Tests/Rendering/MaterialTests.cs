/*
 * Checks how materials, per-renderer overrides and the JSON material catalog store and return
 * property values. Most tests build a World or a bare Material, write values through string names,
 * then read them back through another route: a field, a numeric id, a second renderer or a clone.
 * A renderer answers with its own override first and with the shared material's value otherwise.
 * The last two tests write a catalog to temporary storage and load it, and delete it in a finally
 * block so that a failed assertion leaves nothing behind.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Adds a new object on each call but stores the material it is given, so two calls with one
    /// material give two renderers sharing it. The override tests depend on that sharing to show
    /// that a write stays with one renderer.
    /// </summary>
    static MeshRenderer MakeRenderer(World world, Material material)
    {
        var r = world.CreateObject("Thing").AddComponent<MeshRenderer>();
        r.mesh = world.Assets.Get<Mesh>("Sphere");
        r.material = material;
        return r;
    }

    [Fact]
    public void Overrides_read_back_and_clear_without_touching_the_shared_material()
    {
        using var world = new World();
        var shared = new Material("Skin") { color = Color.Red, emissionColor = Color.Black };
        shared.SetFloat("_PlaySpeed", 0.5f);
        var a = MakeRenderer(world, shared);
        var b = MakeRenderer(world, shared);
        var texture = Texture.Solid("Petal", Color.White);

        // Each override differs from what the material holds (black, 0.5, no texture), so a read
        // that fell through to the material would fail the assertions below.
        a.SetColor("_EmissionColor", new Color(2, 1, 0));
        a.SetFloat("_PlaySpeed", 1.5f);
        a.SetTexture("_MainTex", texture);
        a.SetTextureOffset("_MainTex", new Vector2(0.25f, 0));

        Assert.Equal(new Color(2, 1, 0), a.GetColor("_EmissionColor"));
        Assert.Equal(1.5f, a.GetFloat("_PlaySpeed"));
        Assert.Same(texture, a.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0), a.GetTextureOffset("_MainTex"));
        // The other renderer and the material itself still show the material's values.
        Assert.Equal(Color.Black, b.GetColor("_EmissionColor"));
        Assert.Equal(0.5f, b.GetFloat("_PlaySpeed"));
        Assert.Equal(Color.Black, shared.emissionColor);
        Assert.Null(shared.mainTexture);

        // Clearing removes the colour, float and texture overrides together, after which reads
        // fall back to the material: black, 0.5 and null.
        a.ClearOverrides();
        Assert.False(a.HasOverrides);
        Assert.Equal(Color.Black, a.GetColor("_EmissionColor"));
        Assert.Equal(0.5f, a.GetFloat("_PlaySpeed"));
        Assert.Null(a.GetTexture("_MainTex"));
    }

    [Fact]
    public void A_property_set_filled_from_a_renderer_keeps_its_overrides_and_is_copied_on_apply()
    {
        using var world = new World();
        var r = MakeRenderer(world, new Material());
        r.SetFloat("_PlaySpeed", 1.25f);

        var set = new PropertyOverrides();
        // Filling the set first puts the 1.25 speed in it, so the speed is still there once the
        // set is applied with a new colour.
        r.GetOverrides(set);
        set.SetColor("_EmissionColor", new Color(0.3f, 0.2f, 0.1f, 1));
        r.SetOverrides(set);
        set.SetColor("_EmissionColor", Color.White); // changing the set afterwards must not reach the renderer

        Assert.Equal(1.25f, r.GetFloat("_PlaySpeed"));
        Assert.Equal(new Color(0.3f, 0.2f, 0.1f, 1), r.GetColor("_EmissionColor"));
    }

    [Fact]
    public void Tint_colour_is_a_colour_override()
    {
        using var world = new World();
        var shared = new Material { color = Color.Green };
        // Held as IColorTarget so that the tint is read and written through the interface. It
        // starts as the material's green, and writing blue must leave the shared material green.
        IColorTarget r = MakeRenderer(world, shared);
        Assert.Equal(Color.Green, r.TintColor);
        r.TintColor = Color.Blue;
        Assert.Equal(Color.Blue, r.TintColor);
        Assert.Equal(Color.Green, shared.color);
    }

    /// <summary>
    /// One name has a field of its own on the material and the other does not; both must store an
    /// offset by name.
    /// </summary>
    [Theory]
    [InlineData("_MainTex")]
    [InlineData("_Other")]
    public void Texture_offsets_by_name_round_trip(string property)
    {
        var m = new Material();
        m.SetTextureOffset(property, new Vector2(-0.03f, 0.5f));
        Assert.Equal(new Vector2(-0.03f, 0.5f), m.GetTextureOffset(property));
        if (property == "_MainTex") Assert.Equal(new Vector2(-0.03f, 0.5f), m.mainTextureOffset);
        // Written by numeric id and read by name, so both keys must reach the same entry, and zero
        // must replace the old offset rather than count as unset.
        m.SetTextureOffset(ShaderProperty.Id(property), Vector2.Zero);
        Assert.Equal(Vector2.Zero, m.GetTextureOffset(property));
    }

    [Fact]
    public void Named_colours_map_to_the_material_fields()
    {
        var m = new Material();
        m.SetColor("_Color", Color.Red);
        // The green channel of 3 lies above 1 on purpose: emission must come back unclamped.
        m.SetColor("_EmissionColor", new Color(0, 3, 0));
        Assert.Equal(Color.Red, m.color);
        Assert.Equal(new Color(0, 3, 0), m.emissionColor);
        Assert.Equal(Color.Red, m.GetColor("_Color"));
    }

    [Fact]
    public void A_clone_has_its_own_properties()
    {
        var m = new Material("Sky");
        m.SetFloat("_Rotation", 10);
        var copy = m.Clone();
        // The writes come after cloning and go to the copy only. The source must keep its rotation
        // of 10 and the white it got by default.
        copy.SetFloat("_Rotation", 200);
        copy.color = Color.Blue;
        Assert.Equal(10, m.GetFloat("_Rotation"));
        Assert.Equal(Color.White, m.color);
        Assert.Equal(200, copy.GetFloat("_Rotation"));
    }

    [Fact]
    public void Property_ids_are_stable_per_name()
    {
        Assert.Equal(ShaderProperty.MainTex, ShaderProperty.Id("_MainTex"));
        Assert.NotEqual(ShaderProperty.Id("_MainTex"), ShaderProperty.Id("_EmissionColor"));
        // Goes from name to id and back, which shows that an id still leads to the name it was
        // made from.
        Assert.Equal("_PlaySpeed", ShaderProperty.Name(ShaderProperty.Id("_PlaySpeed")));
    }

    [Fact]
    public void Content_materials_load_with_procedural_textures_and_a_broken_entry_is_reported()
    {
        var dir = Directory.CreateTempSubdirectory("fv-materials-");
        try
        {
            // The entries cover both colour notations (hex string and number array), two texture
            // patterns, a float and one colour that cannot be parsed. The broken entry sits among
            // good ones to show that it does not stop them from loading.
            File.WriteAllText(Path.Combine(dir.FullName, MaterialCatalog.FileName), """
                {
                  "Wood": { "color": "#B07A45", "texture": { "stripes": { "a": "#FFFFFF", "b": "#000000", "count": 2, "size": 16 } }, "textureScale": [2, 1] },
                  "Lava": { "color": [1, 0.4, 0.1], "emission": "#FF4000", "floats": { "_PlaySpeed": 2 } },
                  "Board": { "texture": { "checker": { "a": "#FF0000", "b": "#0000FF", "cells": 2, "size": 4 } } },
                  "Broken": { "color": "not a colour" }
                }
                """);
            using var world = new World();
            // Must be set before the first lookup below, because the names are resolved from the
            // catalog in this folder.
            world.Assets.ContentRoot = dir.FullName;

            var wood = world.Assets.Get<Material>("Wood");
            Assert.Equal(new Vector2(2, 1), wood.mainTextureScale);
            Assert.Equal(16, wood.mainTexture!.Width);
            // A second lookup returns the same instance, so a change to a material obtained by
            // name is seen by others who look it up.
            Assert.Same(wood, world.Assets.Get<Material>("Wood"));

            var lava = world.Assets.Get<Material>("Lava");
            Assert.Equal(2f, lava.GetFloat("_PlaySpeed"));
            // The red byte of #FF4000 is FF, and 255 / 255 gives 1.
            Assert.Equal(1f, lava.emissionColor.r);

            var board = world.Assets.Get<Material>("Board").mainTexture!;
            // Two cells across four pixels make each cell two pixels wide. Pixel (0, 0) is in cell
            // (0, 0), red; (2, 0) is in cell (1, 0), blue; (2, 2) is in cell (1, 1), red again.
            Assert.Equal(Color.Red, board.GetPixel(0, 0));
            Assert.Equal(Color.Blue, board.GetPixel(2, 0));
            Assert.Equal(Color.Red, board.GetPixel(2, 2));

            // A lookup only yields null for the bad entry. The reason is in the catalog's problem
            // list, so the file is loaded directly to read it.
            Assert.Null(world.Assets.TryGet<Material>("Broken"));
            var catalog = MaterialCatalog.Load(Path.Combine(dir.FullName, MaterialCatalog.FileName));
            Assert.Contains(catalog.Problems, p => p.ObjectPath == "Broken" && p.Field == "color");
            // A content material's texture resolves by name too.
            Assert.Same(wood.mainTexture, world.Assets.Get<Texture>("Wood/stripes"));
            Assert.Null(world.Assets.TryGet<Texture>("Nope/stripes"));
            // Built-in materials still resolve next to the file's.
            Assert.NotNull(world.Assets.TryGet<Material>("Default"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_malformed_materials_file_is_a_problem_not_a_crash()
    {
        var path = Path.GetTempFileName();
        try
        {
            // The JSON stops after the key. Load must return normally with no materials and a
            // single problem.
            File.WriteAllText(path, "{ \"Wood\": ");
            var catalog = MaterialCatalog.Load(path);
            Assert.Empty(catalog.Materials);
            Assert.Single(catalog.Problems);
        }
        finally { File.Delete(path); }
    }
}
