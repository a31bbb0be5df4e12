namespace FruitVolley.Engine.Tests.Rendering;

public class DetailLevelTests
{
    public static TheoryData<string> MeshesWithLevels => new(Primitives.Names.Where(n => Primitives.Make(n)!.DetailLevels.Count > 0));

    [Theory, MemberData(nameof(MeshesWithLevels))]
    public void Every_detail_level_is_a_closed_coarser_form_of_the_same_shape(string name) =>
        FruitVolley.Tests.Shared.DetailLevelChecks.AreCoarserFormsOfTheSameShape(Primitives.Make(name)!);

    [Theory, MemberData(nameof(MeshesWithLevels))]
    public void At_every_size_a_mesh_settles_on_one_level_within_the_limit(string name) =>
        FruitVolley.Tests.Shared.DetailLevelChecks.SettlesAtEverySize(Primitives.Make(name)!);

    // Pixels round the round that the pieces go round, for a mesh one unit from the origin at 10 units along
    // the view, with 600 pixels a unit at distance 1: the round's diameter times pi times 60. A cylinder, a
    // capsule or a cone as wide as a sphere has pieces as long as the sphere's, though its corners reach further.
    [Theory]
    [InlineData("Sphere", 1f)]
    [InlineData("Cylinder", 1f)]
    [InlineData("Capsule", 1f)]
    [InlineData("Cone", 1f)]
    [InlineData("Trunk", 1.24f)]
    [InlineData("Torus", 1.3f)]
    public void A_meshs_span_is_measured_round_its_widest_round(string name, float diameter)
    {
        var mesh = Primitives.Make(name)!;
        // Seen along +z with w the depth: a point at distance 10 along the view.
        var viewProjection = new System.Numerics.Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0);
        var model = System.Numerics.Matrix4x4.CreateTranslation(0, 0, 10);
        float span = WindowRenderer.Span(mesh, model, viewProjection, 600f);
        Assert.Equal(diameter * MathF.PI * 60f, span, 0.5f);
        // Twice as big, twice the span; twice as far, half.
        Assert.Equal(2 * span, WindowRenderer.Span(mesh, System.Numerics.Matrix4x4.CreateScale(2) * model, viewProjection, 600f), 0.5f);
        Assert.Equal(span / 2, WindowRenderer.Span(mesh, System.Numerics.Matrix4x4.CreateTranslation(0, 0, 10) * model, viewProjection, 600f), 0.5f);
    }

    [Theory]
    [InlineData(480, 16f)]
    [InlineData(720, 16f)]
    [InlineData(1080, 19.6f)]
    [InlineData(2160, 27.7f)]
    public void The_limit_grows_with_the_square_root_of_the_screen_height_past_720(int height, float limit) =>
        Assert.Equal(limit, WindowRenderer.DetailLimit(16f, height), 0.05f);

    // A mesh filling the same share of a taller screen spans more pixels: it is drawn no coarser than on the
    // 720-line screen, and no finer than if the taller screen paid for every extra pixel at the same limit.
    [Theory]
    [InlineData(1080)]
    [InlineData(1440)]
    [InlineData(2160)]
    public void On_a_taller_screen_a_mesh_is_drawn_between_the_same_pieces_and_the_same_pixels(int height)
    {
        var sphere = Primitives.Make("Sphere")!;
        float grow = height / 720f;
        for (float span = 20f; span < 2000f; span *= 1.07f)
        {
            int small = WindowRenderer.ChooseLevel(sphere, span, 0, 16f);
            int tall = WindowRenderer.ChooseLevel(sphere, span * grow, 0, WindowRenderer.DetailLimit(16f, height));
            int samePixels = WindowRenderer.ChooseLevel(sphere, span * grow, 0, 16f);
            Assert.InRange(tall, samePixels, small);
        }
    }

    [Fact]
    public void A_level_that_is_not_coarser_than_the_one_before_is_refused_with_the_meshs_name()
    {
        var sphere = Primitives.Sphere();
        var e = Assert.Throws<ArgumentException>(() => sphere.WithDetailLevels(Primitives.Sphere(16, 8), Primitives.Sphere(20, 10)));
        Assert.Contains("Sphere", e.Message);
    }

    // Spans (pixels round the outline) a sphere of 32, 16 and 10 pieces goes through, and the level drawn after
    // each, with at most 12 pixels a piece (and no limit on how far the outline falls inside). Wobbling round a
    // limit keeps the level; a clear step changes it.
    public static TheoryData<float[], int[]> Sizes => new()
    {
        { new[] { 400f, 300f, 200f, 100f, 60f }, new[] { 0, 0, 0, 2, 2 } },
        { new[] { 192f, 184f, 200f, 186f, 198f, 180f }, new[] { 0, 0, 0, 0, 0, 0 } },
        { new[] { 160f, 200f, 184f, 210f, 230f }, new[] { 1, 1, 1, 1, 0 } },
        { new[] { 60f, 130f, 115f, 125f, 160f }, new[] { 2, 2, 2, 2, 1 } },
    };

    // 100 pixels round: ten pieces are 10 pixels each, within 12, but their outline falls 0.78 pixels inside the
    // round, past 0.6 (a twentieth of 12); sixteen fall 0.31 inside.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_middling_mesh_keeps_the_form_whose_outline_stays_close(int current)
    {
        var sphere = Primitives.Sphere().WithDetailLevels(Primitives.Sphere(16, 8), Primitives.Sphere(10, 5));
        Assert.Equal(1, WindowRenderer.ChooseLevel(sphere, 100f, current, 12f));
        Assert.Equal(2, WindowRenderer.ChooseLevel(sphere, 100f, current, 12f, float.PositiveInfinity));
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_coarsest_fine_enough_level_is_drawn_and_a_size_at_the_limit_does_not_flicker(float[] spans, int[] levels)
    {
        var sphere = Primitives.Sphere().WithDetailLevels(Primitives.Sphere(16, 8), Primitives.Sphere(10, 5));
        int level = 0;
        var seen = new List<int>();
        foreach (var span in spans) seen.Add(level = WindowRenderer.ChooseLevel(sphere, span, level, 12f, float.PositiveInfinity));
        Assert.Equal(levels, seen);
    }
}
