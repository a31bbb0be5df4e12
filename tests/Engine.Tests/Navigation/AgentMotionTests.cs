/*
 * Walks navigation agents through a yard of obstacles and measures how they brake, keep to their
 * corners and choose their way. The motion tests set a destination, note the planned corners, then
 * let yard.Walk run the agent while a callback compares each position it is given with those
 * corners. The planning tests leave agents out: they ask a grid for a path and compare its length
 * with Shortest, an exhaustive search over the same grid. Distances are taken in the X and Z
 * plane, so height has no part in them.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Navigation;

/// <summary>How an agent walks its path: arriving, corners, staying on its way; and how short the planned way is.</summary>
public class AgentMotionTests
{
    static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>Horizontal distance from a point to the polyline of corners.</summary>
    static float OffPath(Vector3[] corners, Vector3 p)
    {
        // With fewer than two corners the loop never runs and this value is returned, so a path
        // without legs fails any distance limit and cannot pass as followed.
        float best = float.MaxValue;
        for (int i = 1; i < corners.Length; i++)
        {
            var a = new Vector2(corners[i - 1].X, corners[i - 1].Z);
            var b = new Vector2(corners[i].X, corners[i].Z);
            var q = new Vector2(p.X, p.Z);
            var ab = b - a;
            // Clamping keeps the nearest point on the leg itself and off its extension: for a =
            // (0, 0), b = (4, 0) and q = (6, 3), t is 24 / 16 = 1.5, cut to 1, and the distance is
            // measured to b, about 3.6. A leg of no length would divide by zero, so it counts as
            // the point a.
            float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    // The yard's agents, the component's defaults, a fox's
    public static TheoryData<float, float> Gaits => new() { { 3f, 10f }, { 3.5f, 8f }, { 1.4f, 5f } };

    /// <summary>
    /// Braking has to begin well before the end. At a steady deceleration the stopping distance is
    /// v² / 2a: 0.45 for the gait 3 and 10, about 0.77 for 3.5 and 8, about 0.2 for 1.4 and 5. All
    /// are far over the 0.05 allowed here, so an agent that began to brake at the end would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gaits))]
    public void An_agent_brakes_to_a_stop_on_the_end_of_its_path_and_does_not_coast_past_it(float speed, float acceleration)
    {
        using var yard = new Yard();
        var agent = yard.Agent(new Vector3(-3, 0, -1.5f));
        agent.speed = speed;
        agent.acceleration = acceleration;
        Assert.True(agent.SetDestination(new Vector3(-3, 0, 1.5f)));
        // Read before the walk, so the end stays known once the agent has dropped its path.
        var end = agent.Path[agent.Path.Count - 1];

        bool arrived = false;
        float after = 0;
        yard.Walk(agent, 12, at =>
        {
            // The first step without a path is the arrival and is checked for place and zero
            // velocity. Later steps go to the other branch, which keeps the largest drift from the
            // end.
            if (!arrived && !agent.HasPath)
            {
                arrived = true;
                Assert.True(Flat(at, end) <= 0.05f, $"the path ended {Flat(at, end)} from its end");
                Assert.Equal(Vector3.Zero, agent.Velocity);
            }
            else if (arrived) after = MathF.Max(after, Flat(at, end));
        });

        // Without an arrival, after would still be 0 and the next check would pass on nothing.
        Assert.True(arrived);
        Assert.True(after <= 0.05f, $"it stood {after} from the end afterwards");
    }

    [Theory]
    [MemberData(nameof(Gaits))]
    public void An_agent_keeps_to_its_path_slowing_for_the_corners_and_never_turning_away_from_the_corner_ahead(float speed, float acceleration)
    {
        using var yard = new Yard();
        var agent = yard.Agent(new Vector3(-3, 0, -1.5f));
        agent.speed = speed;
        agent.acceleration = acceleration;
        Assert.True(agent.SetDestination(new Vector3(-3, 0, 1.2f)));
        // A copy, so the route being measured against stays the planned one whatever happens to
        // the agent's path on the way.
        var corners = agent.Path.Corners.ToArray();
        // Two corners would be a single straight leg, with no turn to slow down for.
        Assert.True(corners.Length >= 3, $"{corners.Length} corners");

        float worst = 0, fastest = 0;
        int away = 0;
        yard.Walk(agent, 12, at =>
        {
            worst = MathF.Max(worst, OffPath(corners, at));
            fastest = MathF.Max(fastest, agent.Velocity.Length());
            if (agent.HasPath)
            {
                var ahead = agent.Path[agent.NextCorner] - at;
                ahead.Y = 0;
                // Close to a corner the direction to it swings round quickly, so the last 0.3 is
                // left out. A negative dot product means the velocity points more than 90 degrees
                // away from the corner.
                if (ahead.Length() > 0.3f && Vector3.Dot(agent.Velocity, ahead) < 0) away++;
            }
        });

        Assert.True(worst <= 0.3f, $"it strayed {worst} from its path");
        Assert.True(away <= 2, $"{away} steps moving away from the corner ahead");
        // Corners slow it, the long legs between them do not.
        Assert.True(fastest >= speed * 0.95f, $"its top speed was {fastest}");
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void An_agent_with_the_default_gait_keeps_to_its_path()
    {
        using var yard = new Yard();
        var o = yard.World.CreateObject("Agent");
        o.Transform.Position = new Vector3(0, 0, -1.5f);
        // Added directly and not through yard.Agent, so speed and acceleration stay as the
        // component itself sets them.
        var agent = (NavAgent)o.AddComponent(new NavAgent());
        Assert.True(agent.SetDestination(new Vector3(0, 0, 1.2f)));
        var corners = agent.Path.Corners.ToArray();
        float worst = 0;
        yard.Walk(agent, 10, at => worst = MathF.Max(worst, OffPath(corners, at)));
        Assert.True(worst <= 0.3f, $"it strayed {worst} from its path");
        Assert.True(Flat(agent.Transform.Position, corners[^1]) <= 0.05f);
    }

    /// <summary>
    /// A 12 x 8 floor with four blocks scattered between the ends, laid out so that the way a search over the cells'
    /// eight directions takes, pulled tight afterwards, is some 6 % longer than the shortest.
    /// </summary>
    static (World world, NavGrid grid) Scattered()
    {
        // The caller owns this world and has to dispose it; the grid comes from a surface that
        // lives in it.
        var world = new World();
        void Box(Vector3 at, Vector3 size)
        {
            var o = world.CreateObject("Block");
            o.Transform.Position = at;
            o.AddComponent(new BoxCollider { size = size });
        }
        // The floor's centre is half its thickness below zero, which puts its top at y = 0. The
        // blocks are 1 high and centred at 0.5, so they stand on it.
        Box(new(0, -0.1f, 0), new(12, 0.2f, 8));
        Box(new(-0.81f, 0.5f, 1.44f), new(0.87f, 1, 1.83f));
        Box(new(-3.78f, 0.5f, -1.63f), new(0.4f, 1, 1.5f));
        Box(new(2.92f, 0.5f, 0.18f), new(1.06f, 1, 0.55f));
        Box(new(-3.25f, 0.5f, -1.88f), new(2.09f, 1, 2.37f));
        var surface = (NavSurface)world.CreateObject("Surface").AddComponent(new NavSurface { size = new Vector3(12, 4, 8), cellSize = 0.25f, agentRadius = 0.3f });
        // One step runs before the grid is read, so the surface and the colliders have been
        // through a frame by then.
        world.Frame(GameClock.FixedStep);
        return (world, surface.Grid);
    }

    /// <summary>The shortest way over the grid: straight clear legs between walkable cell centres.</summary>
    static float Shortest(NavGrid grid, Vector3 from, Vector3 to)
    {
        // The start is node 0 and the end node 1; the search below relies on these two places.
        // Walkable cells follow from index 2.
        var nodes = new List<Vector3> { from, to };
        for (int i = 0; i < grid.CellCount; i++)
            if (grid.IsWalkable(i % grid.Width, i / grid.Width)) nodes.Add(grid.CellPoint(i));
        var dist = Enumerable.Repeat(float.PositiveInfinity, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        dist[0] = 0;
        for (int round = 0; round < nodes.Count; round++)
        {
            int u = -1;
            // Dijkstra's search without a queue: a plain scan finds the unfinished node with the
            // smallest distance, which is enough for a test grid.
            for (int i = 0; i < nodes.Count; i++) if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            // An infinite smallest distance means that nothing left can be reached, and dist[1]
            // stays infinite if the end is among it.
            if (u < 0 || float.IsPositiveInfinity(dist[u])) break;
            done[u] = true;
            // Legs have no negative length, so a node's distance is final once it is picked and
            // the rest need not be searched.
            if (u == 1) break;
            for (int v = 0; v < nodes.Count; v++)
            {
                if (done[v]) continue;
                float d = dist[u] + Flat(nodes[u], nodes[v]);
                // The cheap length comparison comes first, so the grid is tested for a clear line
                // only where the leg would be an improvement.
                if (d < dist[v] && grid.Clear(nodes[u], nodes[v])) dist[v] = d;
            }
        }
        return dist[1];
    }

    [Fact]
    public void A_planned_path_is_within_five_percent_of_the_shortest_where_a_tightened_cell_path_is_not()
    {
        var (world, grid) = Scattered();
        // The world came out of a tuple, so this second variable is what ties its disposal to the
        // end of the test.
        using var _ = world;
        var from = new Vector3(-4.93f, 0, -2.49f);
        var to = new Vector3(5.28f, 0, -0.59f);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(from, to, path));
        float planned = path.LengthFrom(from, 1);
        float shortest = Shortest(grid, from, to);
        Assert.True(planned <= shortest * 1.05f, $"planned {planned}, the shortest is {shortest}");
        // The length limit alone would also accept a path that cuts through a block, so the legs
        // are checked as well.
        for (int i = 1; i < path.Count; i++) Assert.True(grid.Clear(path[i - 1], path[i]), $"leg {i} crosses blocked cells");
    }

    /// <summary>
    /// The same limit in the yard, for four routes. With a shortest way of 10, a plan of up to 10.5
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(0f, -1.5f, 0f, 1.2f)]
    [InlineData(-3f, -1.5f, -3f, 1.2f)]
    [InlineData(4.5f, 4.5f, -4.5f, -1.5f)]
    [InlineData(-4.5f, 1f, 4.5f, -4.5f)]
    public void Paths_in_the_yard_are_within_five_percent_of_the_shortest(float x0, float z0, float x1, float z1)
    {
        using var yard = new Yard();
        var grid = yard.Surface.Grid;
        var from = new Vector3(x0, 0, z0);
        var to = new Vector3(x1, 0, z1);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(from, to, path));
        float planned = path.LengthFrom(from, 1);
        float shortest = Shortest(grid, from, to);
        Assert.True(planned <= shortest * 1.05f, $"planned {planned}, the shortest is {shortest}");
        for (int i = 1; i < path.Count; i++) Assert.True(grid.Clear(path[i - 1], path[i]), $"leg {i} crosses blocked cells");
    }
}
