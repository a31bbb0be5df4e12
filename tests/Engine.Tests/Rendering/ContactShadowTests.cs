using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class ContactShadowTests
{
    /// <summary>A table top 1 m thick whose upper face is at y 0, and a ball (a body) standing above it.</summary>
    static (World World, SceneObject Ball, SceneObject Table) Table(float ballHeight, float tilt = 0)
    {
        var world = new World();
        var table = world.CreateObject("Table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        table.Transform.EulerAngles = new Vector3(0, 0, tilt);
        table.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var ball = world.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0.5f, ballHeight, 0.25f);
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        var body = ball.AddComponent<Body>();
        body.useGravity = false;
        world.Frame(GameClock.FixedStep);
        return (world, ball, table);
    }

    [Theory]
    [InlineData(0.3f)] // resting on the table
    [InlineData(2f)]
    [InlineData(5f)]
    public void The_spot_lies_on_the_surface_straight_below_not_on_the_caster(float height)
    {
        var (world, ball, _) = Table(height);
        using var _w = world;
        Assert.True(ContactShadow.Find(world.Physics, ball.Transform.Position, 0.4f, 8f, 0.5f, out var spot));
        Near.Equal(new Vector3(0.5f, ContactShadow.Gap, 0.25f), spot.Point, 1e-3f);
        Near.Equal(Vector3.UnitY, spot.Normal, 1e-3f);
    }

    [Fact]
    public void Higher_means_a_wider_fainter_spot_and_none_past_its_reach()
    {
        var spots = new List<ContactShadow.Spot>();
        foreach (var h in new[] { 0.3f, 2f, 5f })
        {
            var (world, ball, _) = Table(h);
            using var _w = world;
            Assert.True(ContactShadow.Find(world.Physics, ball.Transform.Position, 0.4f, 8f, 0.5f, out var spot));
            spots.Add(spot);
        }
        Assert.True(spots[0].Alpha > spots[1].Alpha && spots[1].Alpha > spots[2].Alpha);
        Assert.True(spots[0].Radius < spots[1].Radius && spots[1].Radius < spots[2].Radius);
        var (far, farBall, _) = Table(9f);
        using var _f = far;
        Assert.False(ContactShadow.Find(far.Physics, farBall.Transform.Position, 0.4f, 8f, 0.5f, out _));
    }

    [Fact]
    public void On_a_slope_the_spot_lies_along_the_slope()
    {
        var (world, ball, _) = Table(2f, tilt: 20);
        using var _w = world;
        Assert.True(ContactShadow.Find(world.Physics, ball.Transform.Position, 0.4f, 8f, 0.5f, out var spot));
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20 * MathF.PI / 180));
        Near.Equal(up, spot.Normal, 1e-3f);
        Assert.Equal(ball.Transform.Position.X, spot.Point.X - spot.Normal.X * ContactShadow.Gap, 3);
    }

    [Fact]
    public void A_shown_world_places_a_see_through_spot_that_follows_and_hides_with_its_caster()
    {
        var (world, ball, _) = Table(2f);
        using var _w = world;
        var shadow = ball.AddComponent<ContactShadow>();
        world.Frame(GameClock.FixedStep);
        // Headless: no spot at all.
        Assert.DoesNotContain(world.Rendering.MeshRenderers, r => r.Object.Name == "Ball (shadow)");
        world.Rendering.Presented = true;
        world.Frame(GameClock.FixedStep);
        var spot = Assert.Single(world.Rendering.MeshRenderers, r => r.Object.Name == "Ball (shadow)");
        Assert.True(spot.material!.transparent);
        Assert.Null(spot.Object.Transform.Parent);
        Near.Equal(new Vector3(0.5f, ContactShadow.Gap, 0.25f), spot.Object.Transform.Position, 1e-3f);
        ball.SetActive(false);
        world.Frame(GameClock.FixedStep);
        Assert.DoesNotContain(world.Rendering.MeshRenderers, r => r.Object.Name == "Ball (shadow)");
        ball.SetActive(true);
        ball.Destroy();
        world.Frame(GameClock.FixedStep);
        world.Frame(GameClock.FixedStep);
        Assert.Null(world.Find("Ball (shadow)"));
    }
}
