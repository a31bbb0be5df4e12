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
        floor.GetComponent<BoxCollider2D>()!.Enabled = true;
        w.Steps(100);
        Assert.Equal(new[] { "Ground" }, rec.Tags);
        Assert.Equal(new[] { "Coin" }, floorRec.Tags);
        Assert.True(rec.Velocities[0].Y > 0, "the floor comes up at the falling piece");
        Assert.InRange(piece.Transform.Position.Y, 300 + 10 + 15, 300 + 10 + 25);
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
        Assert.Equal(100f, body.Velocity.X, 2);
        body.constraints = BodyConstraints2D.FreezePositionX;
        w.Steps(10);
        Assert.Equal(0f, a.Transform.Position.X, 2);
        body.constraints = BodyConstraints2D.None;
        body.AddForce(new Vector2(0, 1000)); // 500 px/s² on 2 kg for one step
        w.Steps(1);
        Assert.Equal(10f, body.Velocity.Y, 1);
    }
}
