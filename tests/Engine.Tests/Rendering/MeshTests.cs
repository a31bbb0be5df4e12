/*
 * Checks the geometry of meshes: the built-in primitives, the index validation in Mesh.Set, the
 * boxes computed round meshes, and whether a surface is closed and how large a ball fits inside
 * it. A few procedural textures are checked pixel by pixel as well. Tests that need assets or
 * transforms make their own World and dispose it, while the closedness and inner-ball tests build
 * meshes straight from Primitives. Broken supplies damaged copies for them, so that the same shape
 * is judged both whole and with a gap.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Taken from Primitives.Names, so a name added to that list goes through the geometry checks
    /// without a new row here.
    /// </summary>
    public static TheoryData<string> PrimitiveNames => new(Primitives.Names);

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitives_have_unit_normals_indices_in_range_and_outward_triangles(string name)
    {
        using var world = new World();
        var mesh = world.Assets.Get<Mesh>(name);
        Assert.True(mesh.TriangleCount > 0);
        // Normals and uvs run parallel to the vertices: one index must reach the same corner in
        // all three arrays.
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (var i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);
        var (vertices, indices) = mesh.Triangles;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // The cross product of two edges points to the side given by the winding. Outward here
            // means that it agrees with the sum of the three corner normals. The comparison is
            // strict, so a triangle without area, whose cross product is zero, fails too.
            var cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            Assert.True(Vector3.Dot(cross, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, $"triangle {t / 3} of {name} faces inward");
        }
    }

    [Theory]
    [InlineData("Box", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    [InlineData("Cone", 1f, 1f, 1f)]
    [InlineData("Plane", 10f, 0f, 10f)]
    [InlineData("Water", 10f, 0f, 10f)]
    public void Primitives_have_their_documented_size_around_the_origin(string name, float x, float y, float z)
    {
        using var world = new World();
        // A box from -0.5 to 0.5 on each axis has size 1 and centre 0. Plane and Water are flat,
        // so their height must come out as 0.
        var b = world.Assets.Get<Mesh>(name).LocalBounds;
        Assert.Equal(x, b.Size.X, 3);
        Assert.Equal(y, b.Size.Y, 3);
        Assert.Equal(z, b.Size.Z, 3);
        Assert.Equal(0f, b.Center.Length(), 3);
    }

    [Fact]
    public void Every_world_shares_one_mesh_per_primitive_name_and_unknown_names_are_missing()
    {
        using var world = new World();
        // Same compares references: the second Get must return the very same object, not an equal
        // mesh.
        Assert.Same(world.Assets.Get<Mesh>("Box"), world.Assets.Get<Mesh>("Box"));
        Assert.Null(world.Assets.TryGet<Mesh>("Teapot"));
    }

    [Fact]
    public void A_mesh_refuses_indices_outside_its_vertices()
    {
        var m = new Mesh("Bad");
        // Three vertices allow the indices 0 to 2, so 3 is the first one past the end.
        // Assert.Throws accepts exactly ArgumentException, not a type derived from it.
        Assert.Throws<ArgumentException>(() => m.Set(new Vector3[3], null, null, new[] { 0, 1, 3 }));
        // Both indices are in range here; what is refused is a list that does not make whole
        // triangles.
        Assert.Throws<ArgumentException>(() => m.Set(new Vector3[3], null, null, new[] { 0, 1 }));
    }

    [Fact]
    public void Renderer_bounds_are_in_world_space_through_parents()
    {
        using var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Transform.LocalRotation = Euler.ToQuaternion(0, 0, 90); // long axis x turns to y
        child.Transform.LocalScale = new Vector3(3, 1, 1);
        var r = child.AddComponent<MeshRenderer>();
        r.mesh = world.Assets.Get<Mesh>("Box");

        var b = r.Bounds;
        // The parent doubles the child's offset of 1, so the centre is (10, 0 + 2, 0). The box is
        // stretched to 3 x 1 x 1, turned to 1 x 3 x 1 and doubled to 2 x 6 x 2.
        Assert.Equal(10f, b.Center.X, 3);
        Assert.Equal(2f, b.Center.Y, 3);
        Assert.Equal(2f, b.Size.X, 3);
        Assert.Equal(6f, b.Size.Y, 3);
        Assert.Equal(2f, b.Size.Z, 3);
        // The box spans y from -1 to 5 and x from 9 to 11, so 4.9 is just inside and 11.1 just
        // outside.
        Assert.True(b.Contains(new Vector3(10, 4.9f, 0)));
        Assert.False(b.Contains(new Vector3(11.1f, 2, 0)));

        parent.Transform.Position = Vector3.Zero; // a parent move shows at once
        Assert.Equal(0f, r.Bounds.Center.X, 3);
    }

    [Fact]
    public void Bounds_intersect_when_they_overlap_or_touch()
    {
        // The arguments are the centre and the full size. A neighbour at x = 1 starts at 0.5,
        // where this box ends, and touching counts; at 1.01 a gap of 0.01 is left.
        var a = new Bounds(Vector3.Zero, Vector3.One);
        Assert.True(a.Intersects(new Bounds(new Vector3(1, 0, 0), Vector3.One)));
        Assert.False(a.Intersects(new Bounds(new Vector3(1.01f, 0, 0), Vector3.One)));
        Assert.Equal(new Vector3(-0.5f), a.Min);
        Assert.Equal(new Vector3(0.5f), a.Max);
    }

    [Fact]
    public void Procedural_textures_have_their_pattern()
    {
        var checker = Texture.Checker("c", Color.Black, Color.White, 2, 4);
        // A step across to another cell swaps the colour, and a step up as well swaps it back.
        Assert.Equal(Color.Black, checker.GetPixel(0, 0));
        Assert.Equal(Color.White, checker.GetPixel(3, 0));
        Assert.Equal(Color.Black, checker.GetPixel(3, 3));
        // The colour runs along y, and both ends are exact: row 0 has the first colour and row 7
        // the second.
        var gradient = Texture.Gradient("g", Color.Black, Color.White, size: 8);
        Assert.Equal(Color.Black, gradient.GetPixel(0, 0));
        Assert.Equal(Color.White, gradient.GetPixel(0, 7));
        var noise = Texture.Noise("n", Color.Black, Color.White, 4, 1, 16);
        var distinct = new HashSet<Color>();
        // More than 4 colours among the 16 pixels of one row rule out a flat or two-tone result.
        for (int x = 0; x < 16; x++) distinct.Add(noise.GetPixel(x, 5));
        Assert.True(distinct.Count > 4);
        // Bands across v, in order from the bottom; each band's own colour at its middle.
        Color[] rainbow = { Color.Red, Color.Green, Color.Blue };
        // Three colours over 30 rows give bands of 10, with middles at 5, 15 and 25. Nothing
        // varies along a band, so one column is enough.
        var bands = Texture.Bands("b", rainbow, horizontal: true, size: 30);
        Assert.Equal((1, 30), (bands.Width, bands.Height));
        Assert.Equal(rainbow, new[] { 5, 15, 25 }.Select(y => bands.GetPixel(0, y)));
        // With no colours to show, the texture is white instead of an error.
        Assert.Equal(Color.White, Texture.Bands("none", Array.Empty<Color>(), size: 4).GetPixel(2, 0));
    }

    public static TheoryData<string, float, float> InnerBalls => new()
    {
        // The flat facets of the sphere lie a little inside its round surface.
        { "Sphere", 0.49f, 0.5f },
        { "Box", 0.5f, 0.5f },
        { "Cylinder", 0.49f, 0.5f },
        // A single face or a point outside holds no ball.
        { "Quad", 0f, 0f },
        { "Sphere outside", 0f, 0f },
    };

    [Theory, MemberData(nameof(InnerBalls))]
    public void A_closed_shape_holds_an_inner_ball_that_reaches_its_nearest_face(string what, float min, float max)
    {
        var mesh = what == "Sphere outside" ? Primitives.Sphere() : Primitives.Make(what)!;
        // The centre is 2 away from the origin, outside a sphere of radius 0.5, so no ball can
        // grow from it.
        if (what == "Sphere outside") mesh.SetInnerCentre(new Vector3(2, 0, 0));
        if (what == "Quad") mesh.SetInnerCentre(Vector3.Zero);
        Assert.InRange(mesh.InnerBall.Radius, min, max);
    }

    /// <summary>A shape with its triangles changed: one left out, or one corner moved off the others at its place.</summary>
    static Mesh Broken(Mesh mesh, string how)
    {
        var vertices = (Vector3[])mesh.Vertices.Clone();
        var indices = mesh.Indices;
        // The range makes a new array without the first triangle, and the source mesh keeps its
        // own.
        if (how == "hole") indices = indices[3..];
        // A crack: a corner shared by several triangles moved a little for one of them alone.
        if (how == "crack")
        {
            vertices = vertices.Append(vertices[indices[0]] + new Vector3(0.01f, 0, 0)).ToArray();
            // Cloned before the write, as the array may belong to the source mesh.
            indices = (int[])indices.Clone();
            indices[0] = vertices.Length - 1;
        }
        // Normals and uvs are left empty: the added vertex has none, and only positions and
        // triangles matter for closedness.
        var broken = new Mesh("broken", vertices, Array.Empty<Vector3>(), Array.Empty<Vector2>(), indices);
        // The origin lies inside the box and the sphere, so a radius of 0 comes from the gap and
        // not from a badly placed centre.
        broken.SetInnerCentre(Vector3.Zero);
        return broken;
    }

    public static TheoryData<string, string, bool> Closedness => new()
    {
        { "Box", "", true },
        { "Sphere", "", true },
        { "Capsule", "", true },
        { "Cylinder", "", true },
        { "Torus", "", true },
        { "Quad", "", false },
        { "Box", "hole", false },
        { "Sphere", "hole", false },
        { "Sphere", "crack", false },
        { "Box", "crack", false },
    };

    // A ball inside a surface with a gap is no stand-in for what the surface hides: the gap shows what is behind.
    [Theory, MemberData(nameof(Closedness))]
    public void Only_a_surface_without_holes_or_cracks_is_closed_and_holds_an_inner_ball(string shape, string how, bool closed)
    {
        var mesh = Primitives.Make(shape)!;
        if (how != "") mesh = Broken(mesh, how);
        Assert.Equal(closed, mesh.IsClosed());
        if (!closed) Assert.Equal(0f, mesh.InnerBall.Radius);
    }
}
