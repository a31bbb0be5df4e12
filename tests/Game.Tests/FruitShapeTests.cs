/*
 * Checks the fruit meshes as geometry: closed, facing outward, coloured, within size limits and
 * told apart by their proportions. Most tests run once per name in FruitShapes.Names, so a fruit
 * added there is checked without a new case. Some build the mesh directly with FruitShapes.Make,
 * while others fetch it by name from a test world's assets, which also covers that lookup.
 */
using System.Numerics;

using FruitVolley.Engine;

namespace FruitVolley.Game.Tests;

public class FruitShapeTests
{
    public static TheoryData<string> FruitNames => new(FruitShapes.Names);

    [Theory]
    [MemberData(nameof(FruitNames))]
    public void Every_fruit_comes_in_coarser_forms_of_the_same_closed_shape(string name)
    {
        var fruit = FruitShapes.Make(name)!;
        Assert.NotEmpty(fruit.DetailLevels);
        FruitVolley.Tests.Shared.DetailLevelChecks.AreCoarserFormsOfTheSameShape(fruit);
    }

    [Theory]
    [MemberData(nameof(FruitNames))]
    public void At_every_size_a_fruit_settles_on_one_level_within_the_limit(string name) =>
        FruitVolley.Tests.Shared.DetailLevelChecks.SettlesAtEverySize(FruitShapes.Make(name)!);

    [Fact]
    public void A_cherry_pairs_pieces_are_measured_round_each_cherry_not_round_the_pair()
    {
        // Seen along +z with w the depth, 10 units away, 600 pixels a unit at distance 1.
        var viewProjection = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0);
        // At depth 10 a unit covers 600 / 10 = 60 pixels, so the 0.6 cherry is about 36 pixels
        // across; the spans below must agree to half a pixel.
        var model = Matrix4x4.CreateTranslation(0, 0, 10);
        var cherry = FruitShapes.Make("Fruit/Cherry")!;
        var ball = Primitives.Sphere();
        // The bigger cherry is 0.6 across: its pieces are those of a sphere of that size.
        Assert.Equal(WindowRenderer.Span(ball, Matrix4x4.CreateScale(0.6f) * model, viewProjection, 600f),
            WindowRenderer.Span(cherry, model, viewProjection, 600f), 0.5f);
    }

    [Theory]
    [MemberData(nameof(FruitNames))]
    public void Fruit_skins_are_closed_outward_surfaces_about_one_unit_across_with_their_markings(string name)
    {
        using var world = TestWorlds.New();
        var mesh = world.Assets.Get<Mesh>(name);
        Assert.Equal(name, mesh.Name);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        // Outward everywhere: the signed volume is that of a solid, not of a hollow turned inside out.
        var (v, idx) = mesh.Triangles;
        float volume = 0;
        // Each triangle adds the signed volume of the tetrahedron it forms with the origin.
        // Corners (1,0,0), (0,1,0), (0,0,1) give +1/6, and swapping two of them gives -1/6, so
        // reversed winding drives the sum negative. A ball one unit across has about 0.52, well
        // inside the accepted range.
        for (int t = 0; t < idx.Length; t += 3) volume += Vector3.Dot(v[idx[t]], Vector3.Cross(v[idx[t + 1]], v[idx[t + 2]])) / 6f;
        Assert.InRange(volume, 0.05f, 0.7f);
        var size = mesh.LocalBounds.Size;
        Assert.True(size.X <= 1.3f && size.Y <= 1.3f && size.Z <= 1.3f && size.Y >= 0.5f, $"{name} is {size}");
    }

    // The silhouettes a player tells apart: the cherry pair wide, the lemon long, pear, strawberry and pineapple tall.
    [Theory]
    [InlineData("Fruit/Cherry", 1.3f, 10f)]
    [InlineData("Fruit/Lemon", 1.3f, 10f)]
    [InlineData("Fruit/Pear", 0f, 0.9f)]
    [InlineData("Fruit/Strawberry", 0f, 0.98f)]
    [InlineData("Fruit/Pineapple", 0f, 0.95f)]
    [InlineData("Fruit/Orange", 0.95f, 1.05f)]
    public void Each_fruit_has_its_own_proportions(string name, float minWidthOverHeight, float maxWidthOverHeight)
    {
        using var world = TestWorlds.New();
        var size = world.Assets.Get<Mesh>(name).LocalBounds.Size;
        // The ratio is width over height: a lemon must be at least 1.3 times as wide as it is
        // high, a pear at most 0.9 times.
        Assert.InRange(size.X / size.Y, minWidthOverHeight, maxWidthOverHeight);
    }

    [Fact]
    public void The_melon_is_striped_and_the_orange_is_not()
    {
        using var world = TestWorlds.New();
        // Counts vertices, not area, so the threshold of 200 below also depends on how finely the
        // melon is divided.
        static int Dark(Mesh m) => m.Colors!.Count(c => c.r < 0.6f);
        Assert.True(Dark(world.Assets.Get<Mesh>("Fruit/Melon")) > 200);
        Assert.Equal(0, Dark(world.Assets.Get<Mesh>("Fruit/Orange")));
    }

    [Fact]
    public void Every_fruit_is_closed_and_holds_a_ball_inside_its_skin_and_replacing_the_mesh_forgets_it()
    {
        foreach (var name in FruitShapes.Names)
        {
            var mesh = FruitShapes.Make(name)!;
            Assert.True(mesh.IsClosed(), name);
            var (centre, radius) = mesh.InnerBall;
            Assert.True(radius > 0.15f, name);
            // No vertex may be nearer the centre than the radius, with 1e-4 allowed for rounding.
            foreach (var v in mesh.Vertices) Assert.True(Vector3.Distance(v, centre) >= radius - 1e-4f, name);
            Assert.True(mesh.OuterRadius >= radius, name);
            // The mesh gets its own data back, so the shape is unchanged and a radius of 0 can
            // only come from the replacement itself.
            mesh.Set(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors);
            Assert.Equal(0f, mesh.InnerBall.Radius);
        }
    }
}
