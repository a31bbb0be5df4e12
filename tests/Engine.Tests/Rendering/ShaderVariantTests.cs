/*
 * Checks that a variant number, a mask of the Shaders bits, is chosen rightly for a material and
 * yields the right GLSL text. MaterialVariant is tested with a handful of materials, while the
 * other tests walk through all numbers below VariantCount. To compare the two stages, Active first
 * drops the lines that a preprocessor would drop, and Declared then reads the in or out
 * declarations from what is left. All of this works on strings, without compiling a shader.
 */
namespace FruitVolley.Engine.Tests.Rendering;

public class ShaderVariantTests
{
    /// <summary>
    /// A new material has the highlight unless _Specular is 0. Unlit wins over it, so a glossy
    /// unlit material still gets UnlitBit alone, while waves combine with either.
    /// </summary>
    public static TheoryData<string, int> Materials => new()
    {
        { "lit", Shaders.SpecularBit },
        { "matte", 0 },
        { "unlit", Shaders.UnlitBit },
        { "unlit and glossy", Shaders.UnlitBit },
        { "lit with waves", Shaders.SpecularBit | Shaders.WavesBit },
        { "unlit with waves", Shaders.UnlitBit | Shaders.WavesBit },
        { "lit with flat waves", Shaders.SpecularBit },
    };

    [Theory, MemberData(nameof(Materials))]
    public void A_material_gets_the_highlight_only_where_it_has_one(string kind, int expected)
    {
        var m = new Material(kind) { unlit = kind.StartsWith("unlit", StringComparison.Ordinal) };
        if (kind == "matte") m.SetFloat("_Specular", 0);
        if (kind == "unlit and glossy") m.SetFloat("_Specular", 1);
        if (kind.EndsWith("with waves", StringComparison.Ordinal)) m.SetFloat("_WaveHeight", 0.05f);
        // This kind does not end in "with waves", so the line above skips it. A wave length
        // without height must not switch the waves on.
        if (kind.EndsWith("flat waves", StringComparison.Ordinal)) { m.SetFloat("_WaveHeight", 0); m.SetFloat("_WaveLength", 5); }
        Assert.Equal(expected, WindowRenderer.MaterialVariant(m));
    }

    [Fact]
    public void Every_variant_is_complete_glsl_with_exactly_its_features()
    {
        for (int v = 0; v < Shaders.VariantCount; v++)
        {
            var vertex = Shaders.LitVertexVariant(v);
            var fragment = Shaders.LitFragmentVariant(v);
            // GLSL wants the version before any other statement, so the defines have to follow it.
            foreach (var text in new[] { vertex, fragment })
                Assert.StartsWith("#version 330\n", text);
            Assert.Equal((v & Shaders.PointLightsBit) != 0, fragment.Contains("#define POINT_LIGHTS"));
            Assert.Equal((v & Shaders.SpecularBit) != 0, fragment.Contains("#define SPECULAR"));
            Assert.Equal((v & Shaders.UnlitBit) != 0, fragment.Contains("#define UNLIT"));
            Assert.Equal((v & Shaders.TexturedBit) != 0, fragment.Contains("#define TEXTURED"));
            Assert.Equal((v & Shaders.EmissionBit) != 0, fragment.Contains("#define EMISSION"));
            Assert.Equal((v & Shaders.FogBit) != 0, fragment.Contains("#define FOG"));
            // Waves are looked for in the vertex stage, unlike the other features here.
            Assert.Equal((v & Shaders.WavesBit) != 0, vertex.Contains("#define WAVES"));
            Assert.Equal((v & Shaders.VertexColorsBit) != 0, fragment.Contains("#define VERTEX_COLORS"));
            // Full colours win over greys: a mesh has one or the other.
            Assert.Equal((v & (Shaders.VertexColorsBit | Shaders.GreyShadeBit)) == Shaders.GreyShadeBit, fragment.Contains("#define GREY_SHADE"));
        }
    }

    [Fact]
    public void In_every_variant_the_pixels_read_exactly_what_the_vertices_pass_them()
    {
        // Two stages that disagree on a passed value (its name, type or interpolation) do not link on the device.
        for (int v = 0; v < Shaders.VariantCount; v++)
        {
            var outs = Declared(Active(Shaders.LitVertexVariant(v)), "out");
            var ins = Declared(Active(Shaders.LitFragmentVariant(v)), "in");
            ins.Remove("layout");
            // Sorted by name because the order of declaration does not matter; names, types and
            // flat must all agree.
            Assert.Equal(outs.OrderBy(x => x.Key).ToList(), ins.OrderBy(x => x.Key).ToList());
            // What the pixels need for their features is there.
            Assert.Equal((v & (Shaders.SpecularBit | Shaders.PointLightsBit)) != 0, ins.ContainsKey("vWorldPos"));
            Assert.Equal((v & Shaders.TexturedBit) != 0, ins.ContainsKey("vUv"));
            // vColor is passed in every variant: interpolated when each vertex has its own colour,
            // flat otherwise.
            Assert.Equal((v & Shaders.VertexColorsBit) != 0 ? "vec4" : "flat vec4", ins["vColor"]);
        }
    }

    /// <summary>The lines a GLSL preprocessor keeps, for the #ifdef, #if defined(..) || defined(..), #else and #endif used here.</summary>
    static List<string> Active(string source)
    {
        var defined = new HashSet<string>();
        // For each open #if: whether the code around it was live, and whether its own test held.
        // #else needs both, since a block inside a dead one stays dead on either side.
        var stack = new Stack<(bool Parent, bool Taken)>();
        bool on = true;
        var kept = new List<string>();
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            // A define in a dead branch must not count, or later tests would take the wrong side.
            if (line.StartsWith("#define ", StringComparison.Ordinal)) { if (on) defined.Add(line[8..].Trim()); continue; }
            if (line.StartsWith("#ifdef ", StringComparison.Ordinal) || line.StartsWith("#if ", StringComparison.Ordinal))
            {
                // For "#if defined(FOG) || defined(WAVES)" the split and trimming leave FOG and
                // WAVES, and one of them being defined is enough.
                bool test = line.StartsWith("#ifdef ", StringComparison.Ordinal)
                    ? defined.Contains(line[7..].Trim())
                    : line[4..].Split("||").Any(t => defined.Contains(t.Trim().Replace("defined(", "").TrimEnd(')').Trim()));
                stack.Push((on, test));
                on = on && test;
                continue;
            }
            // Peek, not Pop: the block stays open until its #endif.
            if (line == "#else") { var (parent, taken) = stack.Peek(); on = parent && !taken; continue; }
            if (line == "#endif") { on = stack.Pop().Parent; continue; }
            // An #elif or #ifndef fails the test here instead of being silently misread, even in a
            // dead branch.
            Assert.False(line.StartsWith('#') && !line.StartsWith("#version", StringComparison.Ordinal), "a directive the test does not know: " + line);
            if (on) kept.Add(line);
        }
        Assert.Empty(stack);
        return kept;
    }

    /// <summary>Global declarations with the given storage word: name to "[flat ]type".</summary>
    static Dictionary<string, string> Declared(List<string> lines, string storage)
    {
        var found = new Dictionary<string, string>();
        foreach (var line in lines)
        {
            var words = line.TrimEnd(';').Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int at = Array.IndexOf(words, storage);
            // Only storage word, type and name may stand there, up to the semicolon. "flat out
            // vec4 vColor;" has the word at 1 and 4 words in all, so it is stored as vColor with
            // "flat vec4".
            if (at < 0 || !line.EndsWith(';') || words.Length != at + 3) continue;
            if (words[0].StartsWith("layout", StringComparison.Ordinal)) continue; // vertex inputs
            bool flat = at > 0 && words[at - 1] == "flat";
            found[words[at + 2]] = (flat ? "flat " : "") + words[at + 1];
        }
        return found;
    }
}
