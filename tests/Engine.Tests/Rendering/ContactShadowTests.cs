/*
 * Tests the soft spot drawn under an object, at three levels. ContactShadow.Find is called
 * directly for where the spot falls, how wide and faint it is and when there is none; Measure is
 * checked for the outline of a caster's solid meshes; and the component is run through whole
 * frames to see the spot object it places, moves, hides and removes. Table and Cart build the
 * scenes, and the test that calls them disposes the world. Spot objects appear just in a world
 * marked as Presented, so the component tests set that flag before the frame they inspect.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class ContactShadowTests
{
    /// <summary>A table top 1 m thick whose upper face is at y 0, and a ball (a body) standing above it.</summary>
    static (World World, SceneObject Ball, SceneObject Table) Table(float ballHeight, float tilt = 0)
    {
        // The ball stands off the table's centre, so a spot wrongly placed at the origin would
        // show, and without gravity it keeps the height asked for. One frame runs before the scene
        // is handed over.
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
        // A deconstructed variable cannot be declared with using, so a second name takes on the
        // disposal.
        using var _w = world;
        // The numbers are radius 0.4, greatest height 8 and strength 0.5. The search starts at the
        // ball's centre, inside its own collider, which must not count as the surface.
        Assert.True(ContactShadow.Find(world.Physics, ball.Transform.Position, 0.4f, 8f, 0.5f, out var spot));
        // The spot floats by Gap above the face at y 0, so that is its expected height.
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
        // The face is 9 below the ball's centre, past the reach of 8, so no spot is found.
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
        // The table's own up direction: y turned by 20 degrees about z, roughly (-0.34, 0.94, 0).
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20 * MathF.PI / 180));
        Near.Equal(up, spot.Normal, 1e-3f);
        // The gap is laid along the normal, which on a slope also shifts the spot sideways. Taking
        // it off again gives the point on the surface, which must lie straight below the ball's
        // centre.
        Assert.Equal(ball.Transform.Position.X, spot.Point.X - spot.Normal.X * ContactShadow.Gap, 3);
    }

    /// <summary>Raises its object a little every frame: code moving a collider between physics steps.</summary>
    sealed class Rise : Component
    {
        protected internal override void OnFrame() => Transform.Position += new Vector3(0, 0.013f, 0);
    }

    [Fact]
    public void Every_spot_of_a_frame_lies_where_a_cast_against_the_world_brought_up_to_date_puts_it()
    {
        // A table that code raises every frame (between steps) and a dozen balls over it, each with its spot.
        var (world, first, table) = Table(2f);
        using var _w = world;
        table.AddComponent<Rise>();
        var balls = new List<SceneObject> { first };
        for (int i = 1; i < 12; i++)
        {
            var ball = world.CreateObject("Ball" + i);
            // The balls differ in x, height and depth. The lowest of these has its underside at
            // 1.3 - 0.3 = 1, and the table climbs at most 40 times 0.013, or 0.52, so it does not
            // reach them.
            ball.Transform.Position = new Vector3(-4 + 0.7f * i, 1 + 0.3f * i, 0.5f * (i % 3));
            ball.AddComponent<SphereCollider>().radius = 0.3f;
            ball.AddComponent<Body>().useGravity = false;
            balls.Add(ball);
        }
        foreach (var ball in balls) ball.AddComponent<ContactShadow>();
        world.Rendering.Presented = true;
        // Three frames a step: on two of them the table has moved since the last step.
        for (int frame = 0; frame < 40; frame++)
        {
            world.Frame(GameClock.FixedStep / 3);
            foreach (var ball in balls)
            {
                var shadow = ball.GetComponent<ContactShadow>()!;
                var shown = shadow.Shown;
                Assert.True(ContactShadow.Find(world.Physics, ball.Transform.Position, shadow.radius, shadow.maxHeight, shadow.strength, out var fresh));
                Assert.NotNull(shown);
                // Compared without a tolerance: a spot worked out from the table's place at the
                // last step, or before it rose this frame, would be off by at least 0.013.
                Assert.Equal(fresh.Point, shown!.Transform.Position);
                // The mesh is scaled by the spot's diameter, twice its radius.
                Assert.Equal(new Vector3(fresh.Radius * 2, fresh.Radius * 2, 1), shown.Transform.LocalScale);
            }
        }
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
        // The spot is an object of its own and not a child of the ball, so hiding and removing it
        // with the ball has to be done by the component, as the steps below check.
        Assert.Null(spot.Object.Transform.Parent);
        Near.Equal(new Vector3(0.5f, ContactShadow.Gap, 0.25f), spot.Object.Transform.Position, 1e-3f);
        ball.SetActive(false);
        world.Frame(GameClock.FixedStep);
        Assert.DoesNotContain(world.Rendering.MeshRenderers, r => r.Object.Name == "Ball (shadow)");
        ball.SetActive(true);
        ball.Destroy();
        world.Frame(GameClock.FixedStep);
        // The spot is given two frames to go after its caster is destroyed.
        world.Frame(GameClock.FixedStep);
        Assert.Null(world.Find("Ball (shadow)"));
    }

    /// <summary>A cart-like caster: a bed, a wheel poking out at the side, and a large see-through foam plane round it.</summary>
    static SceneObject Cart(World world, Vector3 position, float yaw)
    {
        var cart = world.CreateObject("Cart");
        cart.Transform.Position = position;
        cart.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // Places are set in the cart's frame after the part is attached, so the cart's position
        // and yaw carry over to all its parts.
        void Part(string name, Vector3 at, Vector3 scale, Mesh mesh, bool seeThrough = false)
        {
            var part = world.CreateObject(name);
            part.Transform.SetParent(cart.Transform, false);
            part.Transform.LocalPosition = at;
            part.Transform.LocalScale = scale;
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material(name) { transparent = seeThrough };
        }
        Part("Bed", new Vector3(0, 0.6f, 0.5f), new Vector3(1, 0.5f, 3), Primitives.Box());
        Part("Wheel", new Vector3(0.6f, 0.25f, -0.5f), new Vector3(0.2f, 0.5f, 0.5f), Primitives.Box());
        Part("Foam", new Vector3(0, 0.05f, 0), new Vector3(2, 1, 2), Primitives.Plane(), seeThrough: true);
        return cart;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void A_footprint_is_the_casters_solid_meshes_seen_from_above_in_its_own_frame(float yaw)
    {
        using var world = new World();
        var cart = Cart(world, new Vector3(3, 1, -2), yaw);
        // The expected centre and size are the same for each yaw and do not contain the cart's
        // position, which shows that the outline is measured in the cart's own frame and not along
        // the world's axes.
        var f = ContactShadow.Measure(cart);
        // Bed x -0.5..0.5, wheel to 0.7; z -1..2 (the bed); the foam does not count.
        Near.Equal(new Vector2(0.1f, 0.5f), f.Centre, 1e-3f);
        // The wheel widens one side alone: width 0.5 + 0.7 = 1.2 with its middle at 0.1, length 1
        // + 2 = 3 with its middle at 0.5.
        Near.Equal(new Vector2(1.2f, 3f), f.Size, 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void A_footprint_spot_lies_below_the_footprint_turned_with_the_caster_and_a_little_larger(float yaw)
    {
        var (world, _, _) = Table(20f); // the ball far out of the way
        using var _w = world;
        var cart = Cart(world, new Vector3(-1, 0.1f, 2), yaw);
        var shadow = cart.AddComponent<ContactShadow>();
        shadow.footprint = true;
        shadow.lift = 0.5f;
        world.Rendering.Presented = true;
        world.Frame(GameClock.FixedStep);
        var spot = Assert.Single(world.Rendering.MeshRenderers, r => r.Object.Name == "Cart (shadow)");
        var t = spot.Object.Transform;
        // The middle of the footprint, not the cart's origin, carried into the world. The cart is
        // turned about the vertical alone, so x and z stay the same all the way down to the table.
        var below = cart.Transform.TransformPoint(new Vector3(0.1f, 0, 0.5f));
        Near.Equal(new Vector3(below.X, ContactShadow.Gap, below.Z), t.Position, 1e-3f);
        // Its width runs along the cart's right, its length along the cart's heading, facing up.
        Near.Equal(cart.Transform.Right, Vector3.Transform(Vector3.UnitX, t.Rotation), 1e-3f);
        Near.Equal(cart.Transform.Forward, Vector3.Transform(Vector3.UnitY, t.Rotation), 1e-3f);
        Near.Equal(Vector3.UnitY, Vector3.Transform(-Vector3.UnitZ, t.Rotation), 1e-3f);
        // The footprint with the same soft rim outside it on every side.
        float rim = (t.LocalScale.X - 1.2f) / 2;
        Assert.Equal(rim, (t.LocalScale.Y - 3f) / 2, 3);
        Assert.InRange(rim, 0.15f, 0.6f);
    }

    [Theory]
    [InlineData(false, 0.5f, false)] // the sea is a trigger: only a shadow asked to lie on it does
    [InlineData(true, 0.5f, true)]
    [InlineData(true, -0.6f, false)] // sunk below the surface: no spot
    public void A_spot_lies_on_a_trigger_volume_only_when_asked(bool triggers, float height, bool expected)
    {
        // The sea is 2 deep with its middle at y -1, so its surface lies at y 0. It is the sole
        // collider here: when triggers are left out there is nothing else to land on, and a ship
        // at -0.6 starts inside the volume, below the surface.
        using var world = new World();
        var sea = world.CreateObject("Sea");
        var box = sea.AddComponent<BoxCollider>();
        box.size = new Vector3(40, 2, 40);
        box.center = new Vector3(0, -1, 0);
        box.isTrigger = true;
        var ship = world.CreateObject("Ship");
        ship.Transform.Position = new Vector3(1, height, 0);
        world.Frame(GameClock.FixedStep);
        bool found = ContactShadow.Find(world.Physics, ship.Transform.Position, 1f, 8f, 0.5f, out var spot, triggers);
        Assert.Equal(expected, found);
        if (found) Near.Equal(new Vector3(1, ContactShadow.Gap, 0), spot.Point, 1e-3f);
    }
}

