/*
 * Checks how walkable ground is baked from colliders, and how agents plan and follow paths over
 * it. Tests other than the crate one build a Yard, which owns a world, lays out the obstacles and
 * runs one frame before the test sees it. An agent from Yard.Agent can take a destination at once
 * and is then carried along by Walk or World.Frame. The expected positions follow from the box
 * sizes in Yard and its agent radius of 0.3, so changing either shifts the limits in the tests.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Navigation;

/// <summary>
/// A 10 x 10 floor (top at y 0) with a wall across the middle that leaves a gap at x 3..5, a closed pen in the
/// back left, a low step and two ramps in the front; a surface baked over it all.
/// </summary>
sealed class Yard : IDisposable
{
    public readonly World World;
    public readonly NavSurface Surface;
    public readonly ScriptedInput Input = new();

    public Yard()
    {
        World = new World();
        World.InputSource = Input;
        Box("Floor", new(0, -0.1f, 0), new(10, 0.2f, 10));
        // Spans x -5 to 3 and z -0.2 to 0.2, so it closes the floor on the left and the only way
        // across is between its end at x 3 and the floor's edge at x 5.
        Box("Wall", new(-1, 0.5f, 0), new(8, 1, 0.4f));
        // The pen: a 2 x 2 room with no door around (-3, 3).
        Box("PenNorth", new(-3, 0.5f, 4.2f), new(2.4f, 1, 0.4f));
        // The pen's walls overlap by 0.2 at the corners, which leaves no opening; the clear inside
        // runs from x -4 to -2 and z 2 to 4.
        Box("PenSouth", new(-3, 0.5f, 1.8f), new(2.4f, 1, 0.4f));
        Box("PenWest", new(-4.2f, 0.5f, 3), new(0.4f, 1, 2.4f));
        Box("PenEast", new(-1.8f, 0.5f, 3), new(0.4f, 1, 2.4f));
        // Its top is at 0.2, under the stepHeight of 0.3. Of the two ramps after it, 60 degrees is
        // over the maxSlope of 40 and 15 is under it.
        Box("Step", new(3, 0.1f, -3.5f), new(1.6f, 0.2f, 1.6f));
        Box("Steep", new(-3, 0.3f, -3.5f), new(1.6f, 0.1f, 1.6f), Euler.ToQuaternion(60, 0, 0));
        Box("Gentle", new(0, 0.2f, -3.5f), new(1.6f, 0.1f, 1.6f), Euler.ToQuaternion(15, 0, 0));
        var surface = World.CreateObject("Surface");
        Surface = (NavSurface)surface.AddComponent(new NavSurface { size = new Vector3(10, 4, 10), cellSize = 0.25f, agentRadius = 0.3f, stepHeight = 0.3f, maxSlope = 40 });
        // The frame comes last, with the boxes and the surface in place, because tests read
        // Surface.Grid straight after construction.
        World.Frame(GameClock.FixedStep);
    }

    /// <summary>
    /// Adds no Body, which is what makes a box count in the bake: the crate test shows that a
    /// collider with a Body is looked through.
    /// </summary>
    SceneObject Box(string name, Vector3 at, Vector3 size, Quaternion? rotation = null)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.AddComponent(new BoxCollider { size = size });
        return o;
    }

    public NavAgent Agent(Vector3 at, bool withBody = false)
    {
        var o = World.CreateObject("Agent");
        o.Transform.Position = at;
        if (withBody)
        {
            // Centred one radius above the origin, so the sphere touches the floor when the agent
            // stands at y 0.
            o.AddComponent(new SphereCollider { radius = 0.25f, center = new Vector3(0, 0.25f, 0) });
            o.AddComponent(new Body { mass = 2 });
        }
        return (NavAgent)o.AddComponent(new NavAgent { speed = 3, acceleration = 10, angularSpeed = 360 });
    }

    /// <summary>Runs frames until the agent stands still with no path, checking each position.</summary>
    public void Walk(NavAgent agent, float seconds, Action<Vector3>? check = null)
    {
        // The count depends on seconds alone, at 50 frames a second: 8 gives 400 frames. Nothing
        // ends the loop early, so check also sees the agent standing at its goal.
        for (int i = 0; i < seconds * 50; i++)
        {
            World.Frame(GameClock.FixedStep);
            check?.Invoke(agent.Transform.Position);
        }
    }

    public void Dispose() => World.Dispose();
}

public class NavigationTests
{
    /// <summary>
    /// The limits follow from the agent radius of 0.3. The wall's face is at z -0.2, so z -0.45 is
    /// 0.25 away and blocked, while -0.7 is 0.5 away and free. An x of 4.88 leaves 0.12 to the
    /// floor's edge.
    /// </summary>
    [Theory]
    [InlineData(-2f, -2f, true, "open floor")]
    [InlineData(-1f, -0.45f, false, "within the agent's radius of the wall")]
    [InlineData(-1f, -0.7f, true, "just clear of the wall")]
    [InlineData(-1f, 0f, false, "on the wall")]
    [InlineData(4.88f, 2f, false, "at the floor's edge")]
    [InlineData(4f, 0f, true, "in the gap")]
    [InlineData(3f, -3.5f, true, "on a step lower than the step height")]
    [InlineData(-3f, -3.5f, false, "on a ramp steeper than the slope limit")]
    [InlineData(0f, -3.5f, true, "on a gentle ramp")]
    [InlineData(-3f, 3f, true, "inside the pen")]
    public void Baking_marks_flat_clear_ground_walkable(float x, float z, bool walkable, string where)
    {
        using var yard = new Yard();
        Assert.True(yard.Surface.Grid.IsWalkable(new Vector3(x, 0, z)) == walkable, where);
    }

    [Fact]
    public void Bodies_are_looked_through_when_baking()
    {
        using var world = new World();
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.AddComponent(new BoxCollider { size = new Vector3(6, 0.2f, 6) });
        var crate = world.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent(new BoxCollider());
        crate.AddComponent(new Body());
        var surface = (NavSurface)world.CreateObject("Surface").AddComponent(new NavSurface { size = new Vector3(6, 4, 6) });
        world.Frame(GameClock.FixedStep);

        Assert.True(surface.Grid.IsWalkable(new Vector3(0, 0, 0)));
        // A height of 0 is the floor's top, so the ground was taken from the floor and not from
        // the crate.
        Near.Equal(0f, surface.Grid.HeightAt(12, 12), 1e-3f);
    }

    [Fact]
    public void An_agent_walks_round_the_wall_through_the_gap_and_stops_at_its_destination()
    {
        using var yard = new Yard();
        var agent = yard.Agent(new Vector3(0, 0, -1.5f));
        var target = new Vector3(0, 0, 1.2f);

        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var path = agent.Path;
        Assert.True(path.Count >= 3, $"{path.Count} corners");
        for (int i = 1; i < path.Count; i++) Assert.True(yard.Surface.Grid.Clear(path[i - 1], path[i]), $"leg {i} crosses blocked cells");
        Assert.Contains(path.Corners.ToArray(), c => c.X > 3f);
        float planned = agent.RemainingDistance;
        // The straight line from start to target is 2.7 long; the way through the gap is about
        // three times that.
        Assert.True(planned > 8f, $"planned {planned}");

        // Starts as null so that the last assertion fails if the check never ran.
        float? lastDistance = null;
        yard.Walk(agent, 8, at =>
        {
            Assert.False(MathF.Abs(at.Z) < 0.2f && at.X < 3f, $"inside the wall at {at}");
            Assert.True(yard.Surface.Grid.IsWalkable(at), $"off the walkable cells at {at}");
            lastDistance = agent.RemainingDistance;
        });

        Near.Equal(target, agent.Transform.Position, 0.05f);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, lastDistance);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var yard = new Yard();
        var agent = yard.Agent(new Vector3(-3, 0, -1.5f));

        // The call succeeds although the pen is shut: a partial path counts as accepted, and
        // PathStatus tells it from a complete one.
        Assert.True(agent.SetDestination(new Vector3(-3, 0, 3)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        yard.Walk(agent, 10, at => Assert.False(at.X > -4f && at.X < -2f && at.Z > 2f && at.Z < 4f, $"inside the pen at {at}"));

        // The pen's outer faces are 1.4 from its middle and the agent radius adds 0.3, so the
        // nearest ground to stand on is about 1.7 away, inside the limit of 2.
        var end = agent.Transform.Position;
        // Beside the pen, as near to its middle as the ground allows: just north of it, round the wall's end.
        Assert.True(Vector3.Distance(end, new Vector3(-3, 0, 3)) < 2f, $"stopped at {end}");
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_target_off_the_grid_is_taken_to_the_nearest_walkable_ground_and_one_far_off_is_refused()
    {
        using var yard = new Yard();
        var agent = yard.Agent(new Vector3(1, 0, 2));

        Assert.True(agent.SetDestination(new Vector3(1, 0, 7)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        yard.Walk(agent, 4);
        var end = agent.Transform.Position;
        // The floor ends at z 5 and the agent radius takes off 0.3, so about 4.7 is the furthest
        // it can stand.
        Assert.InRange(end.Z, 4.3f, 4.75f);
        Near.Equal(1f, end.X, 0.2f);

        // This target is 35 past the floor's edge, against 2 for the first one, and is refused
        // instead of being moved to the nearest ground.
        Assert.False(agent.SetDestination(new Vector3(1, 0, 40)));
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Switched_off_the_body_is_left_to_physics_and_switched_on_it_snaps_back_or_reports_no_ground()
    {
        using var yard = new Yard();
        var agent = yard.Agent(new Vector3(2, 0, -1.5f), withBody: true);
        var body = agent.GetComponent<Body>()!;
        agent.SetDestination(new Vector3(-2, 0, -1.5f));
        // At an acceleration of 10 the top speed of 3 is reached after 0.3 s, so half a second is
        // enough.
        yard.Walk(agent, 0.5f);
        Assert.True(body.isKinematic);
        var walking = agent.Velocity;
        Assert.True(walking.Length() > 1f);

        agent.Enabled = false;
        Assert.False(body.isKinematic);
        Near.Equal(walking, body.Velocity, 1e-3f);
        // Knocked up and aside: a body flying, off the cells.
        agent.Transform.Position = new Vector3(0.3f, 2f, -0.3f);
        yard.World.Frame(GameClock.FixedStep);
        Assert.True(agent.Transform.Position.Y > 1f);

        agent.Enabled = true;
        // The point below the agent is 0.1 from the wall's face, too near to stand, so the snap
        // has to move it sideways as well as down.
        yard.World.Frame(GameClock.FixedStep);
        Assert.True(agent.IsOnGrid);
        Assert.True(body.isKinematic);
        var back = agent.Transform.Position;
        Near.Equal(0f, back.Y, 1e-3f);
        Assert.True(yard.Surface.Grid.IsWalkable(back), $"snapped to {back}");
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0, -0.3f), back) < 0.6f, $"snapped to {back}");
        Assert.True(agent.SetDestination(new Vector3(2, 0, -2)));

        agent.Enabled = false;
        agent.Transform.Position = new Vector3(0, 0, 30);
        int warnings = yard.World.Log.WarningCount;
        agent.Enabled = true;
        yard.World.Frame(GameClock.FixedStep);
        Assert.False(agent.IsOnGrid);
        Assert.Equal(warnings + 1, yard.World.Log.WarningCount);
        // The same target was accepted above; it is refused here because the agent itself is off
        // the grid.
        Assert.False(agent.SetDestination(new Vector3(2, 0, -2)));
    }

    [Fact]
    public void Path_queries_and_walking_allocate_nothing_once_warm()
    {
        using var yard = new Yard();
        var agent = yard.Agent(new Vector3(0, 0, -1.5f));
        var a = new Vector3(0, 0, 1.2f);
        var b = new Vector3(-3, 0, 3);
        // Both searches and a few frames run first, so that what is set up on first use stays out
        // of the measurement.
        agent.SetDestination(a);
        agent.SetDestination(b);
        yard.Walk(agent, 0.2f);

        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Alternates a reachable target with the shut pen, so complete and partial
                // searches are both measured.
                agent.SetDestination(i % 2 == 0 ? a : b);
                yard.World.Frame(GameClock.FixedStep);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void F3_shows_the_walkable_cells_and_each_agents_path_and_hides_them_again()
    {
        using var yard = new Yard();
        var agent = yard.Agent(new Vector3(0, 0, -1.5f));
        agent.SetDestination(new Vector3(0, 0, 1.2f));

        yard.Input.PressKey(Key.F3);
        yard.World.Frame(GameClock.FixedStep);
        var sheet = yard.Surface.Transform.Find("NavGridView")!.Object;
        Assert.True(sheet.ActiveSelf);
        Assert.True(sheet.GetComponent<MeshRenderer>()!.mesh!.VertexCount > 0);
        var line = agent.Transform.Find("NavPathView")!.Object.GetComponent<LineRenderer>()!;
        // One point more than the corners still ahead: 4 corners with NextCorner at 1 give 4
        // points.
        Assert.Equal(agent.Path.Count - agent.NextCorner + 1, line.positionCount);
        Near.Equal(agent.Path[agent.Path.Count - 1] + new Vector3(0, 0.05f, 0), line.GetPosition(line.positionCount - 1));

        yard.Input.PressKey(Key.F3);
        yard.World.Frame(GameClock.FixedStep);
        // The objects found after the first press are asked again: the second press switches them
        // off.
        Assert.False(sheet.ActiveSelf);
        Assert.False(line.Object.ActiveSelf);
    }
}
