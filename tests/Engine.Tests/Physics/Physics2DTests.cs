/*
 * Checks 2D physics in a world measured in pixels with y pointing up: falling, touch reports,
 * capsules, kinematic pushing and forces. Piece and Floor build the usual objects, and Reports2D
 * notes the tag and relative velocity of each touch that begins, so the length of its lists counts
 * touches. Time advances only through World.Steps, at 50 steps a second; lengths in metres are
 * turned into pixels with PixelsPerMeter.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

sealed class Reports2D : Component
{
    public readonly List<string> Tags = new();
    public readonly List<Vector2> Velocities = new();
    protected internal override void OnContactEnter2D(Contact2D c)
    {
        Tags.Add(c.Other.Tag);
        Velocities.Add(c.RelativeVelocity);
    }
}

public class Physics2DTests
{
    static SceneObject Piece(World w, string name, Vector2 px, float radius = 20)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = new Vector3(px, 0);
        o.AddComponent<CircleCollider2D>().radius = radius;
        o.AddComponent<Body2D>();
        return o;
    }

    /// <summary>
    /// The box is 20 high and centred on y, so its top is at y + 10; it reaches from x 140 to 1140.
    /// </summary>
    static SceneObject Floor(World w, float y, bool enabled = true)
    {
        var o = w.CreateObject("Floor");
        o.Tag = "Ground";
        o.Transform.Position = new Vector3(640, y, 0);
        var c = o.AddComponent<BoxCollider2D>();
        c.size = new Vector2(1000, 20);
        c.Enabled = enabled;
        return o;
    }

    [Fact]
    public void A_dynamic_body_falls_in_canvas_pixels()
    {
        using var w = new World();
        var piece = Piece(w, "Coin", new Vector2(640, 500));
        w.Steps(50); // one second
        // Free fall: about g/2 metres, times the pixel scale.
        float fallen = 500 - piece.Transform.Position.Y;
        Assert.InRange(fallen, 0.4f * 9.81f * Physics2DWorld.PixelsPerMeter, 0.55f * 9.81f * Physics2DWorld.PixelsPerMeter);
        // After one second the speed should be near 9.81 m/s, downwards and so negative.
        Assert.InRange(piece.GetComponent<Body2D>()!.Velocity.Y, -10.5f * Physics2DWorld.PixelsPerMeter, -9f * Physics2DWorld.PixelsPerMeter);
        Assert.Equal(640f, piece.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_sets_the_fall(float scale)
    {
        using var w = new World();
        var piece = Piece(w, "Coin", new Vector2(0, 0));
        piece.GetComponent<Body2D>()!.gravityScale = scale;
        w.Steps(50);
        float fallen = -piece.Transform.Position.Y / Physics2DWorld.PixelsPerMeter;
        float expected = 0.5f * 9.81f * scale;
        // The fixed 0.01 is needed for a scale of 0, where 10 percent of the expected fall is
        // nothing. A scale of 2 expects 9.81 m and allows about 8.82 to 10.80.
        Assert.InRange(fallen, expected * 0.9f - 0.01f, expected * 1.1f + 0.01f);
    }

    [Fact]
    public void A_collider_enabled_later_starts_colliding_and_reports_the_other_tag()
    {
        using var w = new World();
        var floor = Floor(w, 300, enabled: false);
        var piece = Piece(w, "Coin", new Vector2(640, 400));
        var rec = piece.AddComponent<Reports2D>();
        var floorRec = floor.AddComponent<Reports2D>();
        piece.Tag = "Coin";
        w.Steps(5);
        Assert.Empty(rec.Tags);
        // The piece is already falling when the floor starts to collide, so the change has to
        // reach a world that is running.
        floor.GetComponent<BoxCollider2D>()!.Enabled = true;
        w.Steps(100);
        Assert.Equal(new[] { "Ground" }, rec.Tags);
        Assert.Equal(new[] { "Coin" }, floorRec.Tags);
        // The velocity is that of the other object as seen from this one: the floor is at rest and
        // the piece moves down, so Y is positive.
        Assert.True(rec.Velocities[0].Y > 0, "the floor comes up at the falling piece");
        // The centre rests at 330: floor at 300, plus half its height of 10, plus the radius of
        // 20, with 5 either way.
        Assert.InRange(piece.Transform.Position.Y, 300 + 10 + 15, 300 + 10 + 25);
    }

    [Fact]
    public void Enabling_a_second_collider_does_not_restart_the_first_ones_touch()
    {
        using var w = new World();
        Floor(w, 0);
        var piece = Piece(w, "Coin", new Vector2(640, 60));
        var extra = piece.AddComponent<BoxCollider2D>();
        // Small enough to stay inside the circle of radius 20, so it cannot touch the floor
        // itself; a second report could only come from the circle's touch starting again.
        extra.size = new Vector2(10, 10);
        extra.Enabled = false;
        var rec = piece.AddComponent<Reports2D>();
        w.Steps(100);
        Assert.Single(rec.Tags);
        extra.Enabled = true;
        w.Steps(20);
        Assert.Single(rec.Tags);
        extra.Enabled = false;
        w.Steps(20);
        Assert.Single(rec.Tags);
    }

    [Theory]
    [InlineData(CapsuleDirection2D.Vertical, 50f)]
    [InlineData(CapsuleDirection2D.Horizontal, 25f)]
    public void A_capsule_rests_on_its_side_or_end_and_reports_once(CapsuleDirection2D direction, float halfHeight)
    {
        using var w = new World();
        Floor(w, 0);
        var o = w.CreateObject("Pill");
        o.Transform.Position = new Vector3(640, 200, 0);
        var cap = o.AddComponent<CapsuleCollider2D>();
        cap.size = direction == CapsuleDirection2D.Vertical ? new Vector2(50, 100) : new Vector2(100, 50);
        cap.direction = direction;
        var body = o.AddComponent<Body2D>();
        // Keeps the upright capsule from tipping over, which would bring its centre down from 50
        // above the floor to 25.
        body.freezeRotation = true;
        var rec = o.AddComponent<Reports2D>();
        w.Steps(150);
        Assert.Equal(new[] { "Ground" }, rec.Tags);
        // The floor's top is at 10, so the centre should rest near 60 when upright and near 35
        // when lying.
        Assert.InRange(o.Transform.Position.Y, 10 + halfHeight - 3, 10 + halfHeight + 3);
    }

    [Fact]
    public void A_kinematic_piece_follows_code_and_pushes()
    {
        using var w = new World();
        w.Physics2D.Gravity = Vector2.Zero;
        var paddle = w.CreateObject("Paddle");
        paddle.Transform.Position = new Vector3(0, 0, 0);
        paddle.AddComponent<BoxCollider2D>().size = new Vector2(40, 200);
        paddle.AddComponent<Body2D>().bodyType = BodyType2D.Kinematic;
        var ball = Piece(w, "Ball", new Vector2(100, 0));
        for (int i = 0; i < 40; i++)
        {
            // Moved by code before each step: 40 moves of 5 make 200. The paddle's front is 20
            // ahead of its centre, so it meets the ball's edge at x 80 after 12 moves.
            paddle.Transform.Position += new Vector3(5, 0, 0);
            w.Steps(1);
        }
        // Exactly where code put it: the ball does not hold a kinematic body back.
        Assert.Equal(200f, paddle.Transform.Position.X, 2);
        Assert.True(ball.Transform.Position.X > 200 + 20, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Forces_impulses_and_constraints_act_in_pixels()
    {
        using var w = new World();
        w.Physics2D.Gravity = Vector2.Zero;
        var a = Piece(w, "A", Vector2.Zero);
        var body = a.GetComponent<Body2D>()!;
        body.mass = 2;
        body.AddImpulse(new Vector2(200, 0));
        // An impulse of 200 on a mass of 2 gives 100 at once, before a step is run.
        Assert.Equal(100f, body.Velocity.X, 2);
        body.constraints = BodyConstraints2D.FreezePositionX;
        w.Steps(10);
        // At 100 px/s, 10 steps would have carried it 20 pixels; the constraint holds it at 0.
        Assert.Equal(0f, a.Transform.Position.X, 2);
        body.constraints = BodyConstraints2D.None;
        body.AddForce(new Vector2(0, 1000)); // 500 px/s² on 2 kg for one step
        w.Steps(1);
        // 500 px/s² over a step of 0.02 s gives 10 px/s.
        Assert.Equal(10f, body.Velocity.Y, 1);
    }
}
