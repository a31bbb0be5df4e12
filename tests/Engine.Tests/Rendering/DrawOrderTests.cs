using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class DrawOrderTests
{
    static WindowRenderer.Group Group(string name, bool seeThrough, int variant, params float[] depths)
    {
        var g = new WindowRenderer.Group { Mesh = Primitives.Plane(), Material = new Material(name) { transparent = seeThrough }, Variant = variant };
        g.Items = new WindowRenderer.Instance[Math.Max(1, depths.Length)];
        foreach (var z in depths) g.Items[g.Count++] = new WindowRenderer.Instance { Row2 = new Vector4(0, 0, 1, z) };
        return g;
    }

    static List<string> Order(IEnumerable<WindowRenderer.Group> groups, bool seeThrough) =>
        groups.Where(g => g.Material.transparent == seeThrough).Select(g => g.Material.name).ToList();

    [Fact]
    public void See_through_groups_go_farthest_first_whatever_their_shader_and_opaque_ones_by_shader_then_nearest()
    {
        // The foam's unlit shader sorts after the water's lit one: by shader, the water would be drawn over it.
        var groups = new List<WindowRenderer.Group>
        {
            Group("shadow", true, Shaders.UnlitBit | Shaders.TexturedBit, 3),
            Group("water", true, Shaders.SpecularBit | Shaders.TexturedBit, 20),
            Group("foam", true, Shaders.UnlitBit | Shaders.TexturedBit, 18, 30),
            Group("deck", false, Shaders.SpecularBit, 5),
            Group("hull", false, 0, 9),
            Group("rail", false, Shaders.SpecularBit, 4),
        };
        var keys = new WindowRenderer.DepthKey[4];
        foreach (var g in groups) WindowRenderer.SortInstances(g, Vector3.Zero, Vector3.UnitZ, ref keys);
        WindowRenderer.SortGroups(groups);
        Assert.Equal(new[] { "foam", "water", "shadow" }, Order(groups, true));
        Assert.Equal(new[] { "hull", "rail", "deck" }, Order(groups, false));
    }

    [Theory]
    [InlineData(false, new[] { 5f, 10f, 20f })]
    [InlineData(true, new[] { 20f, 10f, 5f })]
    public void Instances_go_nearest_first_when_solid_and_farthest_first_when_see_through(bool seeThrough, float[] expected)
    {
        var g = Group("g", seeThrough, 0, 10, 20, 5);
        var keys = new WindowRenderer.DepthKey[1];
        WindowRenderer.SortInstances(g, new Vector3(0, 0, -2), Vector3.UnitZ, ref keys);
        Assert.Equal(expected, g.Items.Take(g.Count).Select(i => i.Row2.W));
        Assert.Equal(expected[0] + 2, g.Depth);
    }

    // Instances at the same distance (two stems of one fruit meeting at its top) fight for the pixels where they
    // meet, and the one drawn first wins. Leaving out a hidden instance must not swap them: ties keep the order
    // the renderers came in, however many others the group holds.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instances_at_the_same_distance_keep_the_order_they_came_in(bool seeThrough)
    {
        for (int leftOut = -1; leftOut < 40; leftOut += 7)
        {
            var g = Group("g", seeThrough, 0);
            g.Items = new WindowRenderer.Instance[64];
            for (int i = 0; i < 40; i++)
            {
                if (i == leftOut) continue;
                // Three distances only, in a scattered order; the tag is the order the renderer came in.
                g.Items[g.Count++] = new WindowRenderer.Instance { Row0 = new Vector4(i, 0, 0, 0), Row2 = new Vector4(0, 0, 1, (i * 7 % 3) * 5f) };
            }
            var keys = new WindowRenderer.DepthKey[1];
            WindowRenderer.SortInstances(g, Vector3.Zero, Vector3.UnitZ, ref keys);
            var sorted = g.Items.Take(g.Count).ToList();
            for (int k = 1; k < sorted.Count; k++)
            {
                float a = sorted[k - 1].Row2.W, b = sorted[k].Row2.W;
                Assert.True(seeThrough ? a >= b : a <= b, $"{a} before {b}");
                if (a == b) Assert.True(sorted[k - 1].Row0.X < sorted[k].Row0.X, $"leaving out {leftOut}: renderer {sorted[k - 1].Row0.X} drawn before {sorted[k].Row0.X} at the same distance");
            }
        }
    }
}
