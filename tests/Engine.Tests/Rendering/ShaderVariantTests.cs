namespace FruitVolley.Engine.Tests.Rendering;

public class ShaderVariantTests
{
    public static TheoryData<string, int> Materials => new()
    {
        { "lit", Shaders.SpecularBit },
        { "matte", 0 },
        { "unlit", Shaders.UnlitBit },
        { "unlit and glossy", Shaders.UnlitBit },
    };

    [Theory, MemberData(nameof(Materials))]
    public void A_material_gets_the_highlight_only_where_it_has_one(string kind, int expected)
    {
        var m = new Material(kind) { unlit = kind.StartsWith("unlit", StringComparison.Ordinal) };
        if (kind == "matte") m.SetFloat("_Specular", 0);
        if (kind == "unlit and glossy") m.SetFloat("_Specular", 1);
        Assert.Equal(expected, WindowRenderer.MaterialVariant(m));
    }

    [Fact]
    public void Every_variant_is_complete_glsl_with_exactly_its_features()
    {
        for (int v = 0; v < Shaders.VariantCount; v++)
        {
            var vertex = Shaders.LitVertexVariant(v);
            var fragment = Shaders.LitFragmentVariant(v);
            foreach (var text in new[] { vertex, fragment })
            {
                Assert.StartsWith("#version 330\n", text);
                Assert.DoesNotContain("COLOR_QUALIFIER", text);
            }
            Assert.Equal((v & Shaders.PointLightsBit) != 0, fragment.Contains("#define POINT_LIGHTS"));
            Assert.Equal((v & Shaders.SpecularBit) != 0, fragment.Contains("#define SPECULAR"));
            Assert.Equal((v & Shaders.UnlitBit) != 0, fragment.Contains("#define UNLIT"));
            // Both stages agree on how the colour is interpolated, or the program does not link.
            bool flat = (v & Shaders.VertexColorsBit) == 0;
            Assert.Equal(flat, vertex.Contains("flat out vec4 vColor"));
            Assert.Equal(flat, fragment.Contains("flat in vec4 vColor"));
        }
    }
}
