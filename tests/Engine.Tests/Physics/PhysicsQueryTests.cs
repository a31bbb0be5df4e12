/*
 * Checks ray casts, line casts and sphere overlaps in small worlds whose distances can be worked
 * out by hand, then mesh colliders under rays and under a falling ball. Corridor builds the row of
 * boxes shared by the layer and trigger tests; the other tests make their own world. No state
 * passes between tests: a world is built, stepped where needed, queried and disposed inside one
 * test.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// The three solid boxes are 1 m deep, so their near faces stand at z 1.5, 3.5 and 5.5; the
    /// trigger zone, 0.2 m deep, begins at 0.9. The distances in the tests rest on this layout. The
    /// caller disposes the world.
    /// </summary>
    static World Corridor()
    {
        var w = new World();
        w.Box("Near", new Vector3(0, 0, 2), Vector3.One, layer: 0);
        w.Box("Middle", new Vector3(0, 0, 4), Vector3.One, layer: 1);
        w.Box("Far", new Vector3(0, 0, 6), Vector3.One, layer: 2);
        w.Box("Zone", new Vector3(0, 0, 1), new Vector3(1, 1, 0.2f), trigger: true, layer: 0);
        w.Steps(1);
        return w;
    }

    /// <summary>
    /// The mask ~1 clears bit 0, so the ray passes Near on layer 0 and meets Middle at 3.5. Nothing
    /// stands on layer 5: the cast must return false, and the test leaves before reading the hit.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.All, false, "Near", 1.5f)]
    [InlineData(LayerMask.All, true, "Zone", 0.9f)]
    [InlineData(~1, false, "Middle", 3.5f)]
    [InlineData(1 << 2, false, "Far", 5.5f)]
    [InlineData(1 << 5, false, null, 0f)]
    public void A_ray_hits_the_nearest_collider_on_the_mask(int mask, bool triggers, string? expected, float distance)
    {
        using var w = Corridor();
        // The direction is 2 long, yet Near is expected at 1.5 and not 0.75: the distance is in
        // world units, not in multiples of the direction.
        bool hit = w.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var h, 100, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 3);
        Assert.Null(h.Body);
    }

    /// <summary>
    /// An end at 1.4 falls short of Near's face at 1.5, and Middle's face at 3.5 lies between the
    /// ends 3 and 3.6. The line to 1.4 also crosses the trigger zone, which must go unreported when
    /// triggers are not asked for.
    /// </summary>
    [Theory]
    [InlineData(3f, LayerMask.All, "Near")]
    [InlineData(3f, ~1, null)]
    [InlineData(3.6f, ~1, "Middle")]
    [InlineData(1.4f, LayerMask.All, null)]
    public void A_line_stops_at_its_end(float end, int mask, string? expected)
    {
        using var w = Corridor();
        bool hit = w.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, end), out var h, mask);
        Assert.Equal(expected, hit ? h.Collider.Object.Name : null);
    }

    // A cast that does not bring the simulation up to date finds things where the last step left them, and
    // moves nothing on the way; the next cast that does (or the next step) finds them where code put them.
    [Theory]
    [InlineData("Wall", true, 2.5f)]
    [InlineData("Wall", false, 1.5f)]
    [InlineData("Ball", true, 2.5f)]
    [InlineData("Ball", false, 1.5f)]
    public void A_line_cast_without_syncing_meets_the_stepped_world_and_leaves_it_as_it_was(string kind, bool sync, float distance)
    {
        using var w = new World();
        var thing = kind == "Wall" ? w.Box("Wall", new Vector3(0, 0, 2), Vector3.One) : w.Ball("Ball", new Vector3(0, 0, 2), gravity: false);
        w.Steps(1);
        // Null for the wall, which has no Body; for the ball it is the place the simulation holds,
        // compared after the cast to show that an unsynced cast did not move it.
        var stepped = thing.GetComponent<Body>()?.WorldCenterOfMass;
        thing.Transform.Position = new Vector3(0, 0, 3);

        Assert.True(w.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit, sync: sync));
        Assert.Equal(distance, hit.Distance, 3);
        if (!sync && stepped != null) Assert.Equal(stepped.Value, thing.GetComponent<Body>()!.WorldCenterOfMass);

        // Without the argument the cast syncs, so the face is found at 3 - 0.5 = 2.5 whichever way
        // the first cast went.
        Assert.True(w.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void Sphere_overlap_returns_every_overlapping_collider_once()
    {
        using var w = Corridor();
        var mesh = w.CreateObject("Floor");
        var tris = new TriangleList();
        tris.vertices.AddRange(new[] { new Vector3(-5, -1, -5), new Vector3(-5, -1, 5), new Vector3(5, -1, 5), new Vector3(5, -1, -5) });
        tris.indices.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
        mesh.AddComponent<MeshCollider>().mesh = tris;
        // The sphere spans z 1.8 to 4.2 and reaches down to y -1.2, so it meets Near, Middle and
        // the floor at y -1 but not the zone, which ends at z 1.1. The order of the results is
        // checked too.
        var names = w.Physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f).Select(c => c.Object.Name).ToArray();
        Assert.Equal(new[] { "Near", "Middle", "Floor" }, names);
        // Unlike the line cast above, an overlap includes triggers unless told otherwise.
        Assert.Equal(new[] { "Near", "Zone" }, w.Physics.OverlapSphere(new Vector3(0, 0, 1.5f), 0.6f, LayerMask.Of(0)).Select(c => c.Object.Name));
        Assert.Equal(new[] { "Near" }, w.Physics.OverlapSphere(new Vector3(0, 0, 1.5f), 0.6f, LayerMask.Of(0), hitTriggers: false).Select(c => c.Object.Name));
        Assert.Empty(w.Physics.OverlapSphere(new Vector3(0, 5, 3), 1f));
    }

    [Fact]
    public void A_mesh_with_bad_triangles_keeps_the_good_ones()
    {
        using var w = new World();
        var floor = w.CreateObject("Floor");
        var tris = new TriangleList();
        tris.vertices.AddRange(new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) });
        // With four vertices, index 9 is out of range, and 1, 1, 1 has no area. The triangle 0, 1,
        // 2 covers the half of the square where z is at least x, so the ray at (-1, 1) hits and
        // the one at (1, -1) falls through the dropped half.
        tris.indices.AddRange(new[] { 0, 1, 2, 0, 2, 9, 1, 1, 1 });
        floor.AddComponent<MeshCollider>().mesh = tris;
        Assert.True(w.Physics.Raycast(new Vector3(-1, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(w.Physics.Raycast(new Vector3(1, 5, -1), -Vector3.UnitY));
    }

    [Fact]
    public void A_ball_lands_on_a_mesh_floor()
    {
        using var w = new World();
        var floor = w.CreateObject("Floor");
        var tris = new TriangleList();
        tris.vertices.AddRange(new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) });
        tris.indices.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
        floor.AddComponent<MeshCollider>().mesh = tris;
        var rec = w.Ball("Ball", new Vector3(0, 2, 0)).AddComponent<Reports>();
        w.Steps(100);
        // One enter over the whole fall and rest: the ball must not lose the floor and touch it
        // anew. Its centre settles one radius, 0.5, above the mesh.
        Assert.Equal(1, rec.Enters);
        Assert.InRange(rec.Object.Transform.Position.Y, 0.45f, 0.55f);
    }
}
