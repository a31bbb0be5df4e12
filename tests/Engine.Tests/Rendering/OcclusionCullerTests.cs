using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class OcclusionCullerTests
{
    // A camera at the origin looking along +z, 60 degrees high, 1280 x 720.
    static OcclusionCuller Culler(World world, params (Vector3 At, float Scale)[] balls) => Culler(world, balls.Select(b => Matrix4x4.CreateScale(b.Scale) * Matrix4x4.CreateTranslation(b.At)).ToArray());

    /// <summary>
    /// Takes whole model matrices so that tests can also shear or stretch an occluder. The screen
    /// size is set before the projection is read, so the view has the 1280 x 720 shape.
    /// </summary>
    static OcclusionCuller Culler(World world, Matrix4x4[] frames)
    {
        world.ScreenSize = new Vector2(1280, 720);
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.LookAt(Vector3.UnitZ);
        var culler = new OcclusionCuller();
        var projection = camera.DeviceProjectionMatrix();
        culler.Begin(camera.DeviceViewMatrix() * projection, projection, camera.nearClip, camera.farClip);
        var sphere = Primitives.Sphere();
        foreach (var model in frames)
            culler.AddOccluder(sphere.LocalBounds.Transformed(model), sphere.InnerBall.Centre, sphere.InnerBall.Radius, model);
        return culler;
    }

    /// <summary>
    /// Bounds takes a full size, hence twice the radius: the box just encloses the ball that is
    /// tested with it.
    /// </summary>
    static Bounds Box(Vector3 centre, float radius) => new(centre, new Vector3(2 * radius));

    /// <summary>
    /// Seen from the eye, a ball of radius 2 at depth 10 covers a circle of radius about 4.1 at
    /// depth 20. A thing of radius 0.5 in the middle fits in that; one at 4.5 to the side reaches
    /// out to 5 and shows.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> BehindOneBall => new()
    {
        // The occluder: a ball of radius 2 ten ahead, a fifth of the view's half-height round the middle.
        { "small, far behind", new(0, 0, 20), 0.5f, true },
        { "inside the occluder", new(0, 0, 11), 0.5f, true },
        { "in front of it", new(0, 0, 7), 0.5f, false },
        { "behind, but wider than it on the screen", new(0, 0, 20), 6f, false },
        { "behind, sticking out at the side", new(4.5f, 0, 20), 0.5f, false },
        { "behind, sticking out at the top", new(0, 4.5f, 20), 0.5f, false },
        { "beside it", new(6, 0, 10), 0.5f, false },
        { "round the eye", new(0, 0, 0), 1f, false },
        { "behind the eye", new(0, 0, -20), 0.5f, false },
    };

    [Theory, MemberData(nameof(BehindOneBall))]
    public void Only_what_lies_wholly_behind_a_solid_ball_is_hidden(string what, Vector3 centre, float radius, bool hidden)
    {
        using var world = new World();
        // The sphere mesh is 1 across, so a scale of 4 gives the radius of 2.
        var culler = Culler(world, (new Vector3(0, 0, 10), 4f));
        Assert.True(hidden == culler.IsHidden(centre, radius), what + " (ball)");
        Assert.True(hidden == culler.IsHidden(Box(centre, radius)), what + " (box)");
    }

    [Fact]
    public void A_gap_between_two_occluders_lets_a_thing_show_until_a_third_one_farther_back_closes_it()
    {
        var far = new Vector3(0, 0, 30);
        using (var world = new World())
        {
            // The balls' inner edges lie at x = -0.2 and 0.2 at depth 10, a gap that widens to
            // about 1.2 at depth 30. The thing there is 1 wide, so it shows through.
            var two = Culler(world, (new Vector3(-2.2f, 0, 10), 4f), (new Vector3(2.2f, 0, 10), 4f));
            Assert.False(two.IsHidden(far, 0.5f));
            // Each on its own hides what is behind its middle.
            Assert.True(two.IsHidden(new Vector3(-6.6f, 0, 30), 0.5f));
        }
        using (var world = new World())
        {
            // The third ball has radius 1 at depth 20 and covers about 1.5 to each side at depth
            // 30, enough to close the gap for the far thing.
            var three = Culler(world, (new Vector3(-2.2f, 0, 10), 4f), (new Vector3(2.2f, 0, 10), 4f), (new Vector3(0, 0, 20), 2f));
            Assert.True(three.IsHidden(far, 0.5f));
            // But not what lies between the third and the first two, where the gap is still open.
            Assert.False(three.IsHidden(new Vector3(0, 0, 15), 0.3f));
        }
    }

    public static TheoryData<string, Matrix4x4> FramesThatHideNothing => new()
    {
        // The eye inside the occluder's box: its front is cut away by the near plane.
        { "round the eye", Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0, 0, 1.5f) },
        { "sheared", Matrix4x4.CreateScale(4f) * new Matrix4x4(1, 0, 0, 0, 0.8f, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1) * Matrix4x4.CreateTranslation(0, 0, 10) },
        { "past the far plane", Matrix4x4.CreateScale(40f) * Matrix4x4.CreateTranslation(0, 0, 495) },
        // Mirrored: its winding turns, so the device culls its front and draws the far side of it.
        { "mirrored", Matrix4x4.CreateScale(-4f, 4f, 4f) * Matrix4x4.CreateTranslation(0, 0, 10) },
    };

    [Theory, MemberData(nameof(FramesThatHideNothing))]
    public void An_occluder_that_may_not_be_drawn_whole_hides_nothing(string what, Matrix4x4 frame)
    {
        using var world = new World();
        var culler = Culler(world, new[] { frame });
        // The point at 600 lies behind all three occluders and the one at 60 only behind the first
        // two, so each occluder is asked about something it would cover if it counted.
        Assert.False(culler.IsHidden(new Vector3(0, 0, 600), 0.5f), what);
        Assert.False(culler.IsHidden(new Vector3(0, 0, 60), 0.5f), what);
    }

    [Fact]
    public void A_turned_and_stretched_occluder_hides_by_its_shortest_axis()
    {
        // Stretched to 12 x 4 x 4: the inner ball is only 2 wide.
        using var world = new World();
        // The half axes are 6, 2 and 2, so only a ball of radius 2 surely fits at any turn. It
        // covers about 4.1 to each side at depth 20: enough for a thing of radius 0.5, not for one
        // of 4.5.
        var culler = Culler(world, new[] { Matrix4x4.CreateScale(12f, 4f, 4f) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(0, 0, 10) });
        Assert.True(culler.IsHidden(new Vector3(0, 0, 20), 0.5f));
        Assert.False(culler.IsHidden(new Vector3(0, 0, 20), 4.5f));
    }
}
