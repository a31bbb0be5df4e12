/*
 * Checks the breakable props that thrown objects can hit: a carrot, a four-storey tower, a load on
 * four supports and a feed sack. Each test builds its own World and shares no state with the
 * others. The helpers below assemble a prop with its fields filled in. A test then either throws a
 * body and steps the world until the blow has landed, or calls the prop's handler directly when it
 * needs an exact sequence of hits. It finally reads health, bodies and debris from the world's
 * objects.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.WildlifeFixtures;

namespace FruitVolley.Game.Tests;

public class FeedingPropTests
{
    /// <summary>A ball thrown along +x at the prop standing at the origin, then cleared away.</summary>
    static void Hit(World world, float speed, float y = 0.3f, float z = 0)
    {
        // The ball has radius 0.2, so against the carrot, whose face is at x -0.2, it has a gap of
        // 0.5 to cross. The half second below is just enough for that at speed 1, the slowest
        // used.
        var ball = Throw(world, new Vector3(-0.9f, y, z), new Vector3(speed, 0, 0));
        Run(world, 0.5f);
        ball.Destroy();
        // These extra steps let the removal take effect, so the next ball thrown from the same
        // spot does not meet this one.
        Run(world, 0.04f);
    }

    /// <summary>
    /// The intervals of 1000 are far longer than a test runs, so a bird found under the spawner was
    /// called by the prop and not by the spawner's own timing.
    /// </summary>
    static RandomRaycast CountingSpawner(World world)
    {
        var spawner = world.CreateObject("Spawner").AddComponent<RandomRaycast>();
        spawner.refreshInterval = new Vector2(1000, 1000);
        var perch = world.CreateObject("Perch");
        perch.Transform.Position = new Vector3(0, 8, 0);
        spawner.missileSpawn = new[] { perch };
        var bird = world.CreateDetached("Bird");
        bird.AddComponent<AdvancedMissile>().cooldown = 1000;
        spawner.BirdP = bird;
        return spawner;
    }

    [Fact]
    public void A_carrot_with_three_health_breaks_on_its_third_hard_hit_throws_its_debris_and_calls_a_bird()
    {
        using var world = new World();
        var spawner = CountingSpawner(world);
        // Without gravity the carrot top keeps its upward speed, which is read only after Hit has
        // run the world on.
        var debris = DebrisTemplate(world, "CarrotTop", gravity: false);
        var carrot = Prop<CarrotScript>(world, "Carrot", Vector3.Zero, new Vector3(0.4f, 1, 0.4f), c =>
        {
            c.health = 3;
            c.carrot = debris;
            c.isAttractAnimal = true;
            c.animalScript = spawner;
        });

        // Four hits take the health from 3 to 1, so only two of them count. That fits a limit at
        // speed 2, with 2 itself counting: 1.9 and 1 cost nothing, 2 and 2.5 cost one each.
        foreach (float speed in new[] { 1.9f, 2f, 1f, 2.5f })
        {
            Hit(world, speed);
            Assert.True(carrot.IsAlive(), $"broken by the hit at {speed}");
        }
        Assert.Equal(1, carrot.health);
        Hit(world, 3f);

        Assert.False(carrot.IsAlive());
        var top = Assert.Single(world.Objects, o => o.Name == "CarrotTop" && o.IsAlive());
        Assert.True(top.GetComponent<Body>()!.Velocity.Y > 2.5f);
        Assert.Single(spawner.Object.GetComponentsInChildren<AdvancedMissile>());
    }

    /// <summary>Four storeys A to top, two pieces each, static; the pieces know their storey.</summary>
    static CollisionOptimization Tower(World world)
    {
        var tower = world.CreateDetached("Tower").AddComponent<CollisionOptimization>();
        var parents = new SceneObject[4];
        var pieces = new SceneObject[4][];
        for (int f = 0; f < 4; f++)
        {
            parents[f] = TestWorlds.Child(tower.Object, "Storey" + f);
            parents[f].Transform.LocalPosition = new Vector3(0, 0.5f + f, 0);
            parents[f].AddComponent<ParentCollisionOptimization>();
            pieces[f] = new SceneObject[2];
            for (int p = 0; p < 2; p++)
            {
                var piece = TestWorlds.Child(parents[f], "Piece" + p);
                // Each piece is 0.5 deep, so the two span z -0.51 to -0.01 and 0.01 to 0.51. The
                // gap of 0.02 keeps them from touching.
                piece.Transform.LocalPosition = new Vector3(0, 0, p == 0 ? -0.26f : 0.26f);
                piece.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.5f);
                var sub = piece.AddComponent<SubCollisionOptimization>();
                // Storeys are numbered from 1 while the arrays start at 0: A is 1, B is 2, C is 3
                // and the top is 4.
                sub.Floor = f + 1;
                sub.collisionOptimization = tower;
                sub.isDestroy = false;
                pieces[f][p] = piece;
            }
        }
        (tower.A_ParentObject, tower.B_ParentObject, tower.C_ParentObject, tower.Top_ParentObject) = (parents[0], parents[1], parents[2], parents[3]);
        (tower.A_Objects, tower.B_Objects, tower.C_Objects, tower.Top_Objects) = (pieces[0], pieces[1], pieces[2], pieces[3]);
        // The tower enters the world last, when its pieces, parents and arrays are all wired, so
        // no component starts with half of them missing.
        world.Bring(tower.Object);
        return tower;
    }

    /// <summary>
    /// Gives one mark per storey from the bottom up, its letter if its parent has a Body and "-" if
    /// not, as in "- B C T". A body already asked to be destroyed counts as gone, though the
    /// component can still be found.
    /// </summary>
    static string Bodies(CollisionOptimization tower)
    {
        var parents = new[] { tower.A_ParentObject!, tower.B_ParentObject!, tower.C_ParentObject!, tower.Top_ParentObject! };
        return string.Join(" ", parents.Select((p, i) => p.GetComponent<Body>() is { } b && !b.IsDestroyRequested ? "ABCT"[i].ToString() : "-"));
    }

    [Theory]
    // storey hit, storeys that move as one body after one hit
    [InlineData(1, "A B C T")]
    [InlineData(2, "- B C T")]
    [InlineData(4, "- - - T")]
    [InlineData(5, "- - - -")]
    public void The_first_hit_on_a_storey_makes_it_and_every_storey_above_it_one_body(int floor, string bodies)
    {
        using var world = new World();
        var tower = Tower(world);

        tower.SubOnCollisionEnter(floor);

        // No frame runs between the hit and this check, so the bodies must be there as soon as the
        // call returns.
        Assert.Equal(bodies, Bodies(tower));
        // Only the storey that was hit loses health, from 2 to 1; those above it gain a body but
        // keep 2. Number 5 matches no storey, so all four stay at 2.
        for (int f = 1; f <= 4; f++) Assert.Equal(f == floor ? 1 : 2, tower.HealthOf(f));
    }

    [Fact]
    public void The_second_hit_breaks_a_storey_into_loose_pieces_and_later_hits_do_nothing()
    {
        using var world = new World();
        var tower = Tower(world);
        tower.SubOnCollisionEnter(2);
        world.Frame(Step);

        tower.SubOnCollisionEnter(2);
        world.Frame(Step);
        Assert.Equal(0, tower.HealthOf(2));
        Assert.Equal("- - C T", Bodies(tower));
        Assert.All(tower.B_Objects, p => Assert.NotNull(p.GetComponent<Body>()));
        Assert.All(tower.A_Objects, p => Assert.Null(p.GetComponent<Body>()));

        // The first of these calls takes the health from 0 to -1 and the second leaves it there,
        // so it does not keep falling with further hits.
        tower.SubOnCollisionEnter(2);
        tower.SubOnCollisionEnter(2);
        Assert.Equal(-1, tower.HealthOf(2));
        Assert.Equal("- - C T", Bodies(tower));
    }

    [Fact]
    public void A_piece_of_no_storey_still_sounds_and_breaks_itself_but_changes_no_storey()
    {
        using var world = new World();
        using var log = world.Log.Capture();
        var tower = Tower(world);
        var debris = DebrisTemplate(world, "Splinter");
        // It stands at z 10, well clear of the tower, so only the ball can touch it. Unlike the
        // pieces in Tower, it leaves isDestroy at its default.
        var piece = Prop<SubCollisionOptimization>(world, "Odd", new Vector3(0, 0, 10), new Vector3(0.5f, 0.5f, 0.5f), p =>
        {
            p.Floor = 5;
            p.collisionOptimization = tower;
            p.brokenObjects = debris;
        });

        // The piece reaches only 0.25 above its centre, so the ball is aimed at y 0; at the
        // default 0.3 it would merely catch the top edge.
        Hit(world, 3f, y: 0, z: 10);

        Assert.False(piece.IsAlive());
        Assert.Equal(1, log.Count("触发碰撞"));
        Assert.Equal("- - - -", Bodies(tower));
        Assert.Single(world.Objects, o => o.Name == "Splinter" && o.IsAlive());
    }

    [Fact]
    public void A_storey_forwards_a_contact_with_two_points_on_one_piece_and_the_piece_handles_it_twice()
    {
        using var world = new World();
        var tower = Tower(world);
        var debris = DebrisTemplate(world, "Splinter", gravity: false);
        // Storey B moves as one body already (alone: the others are put away); its first piece has two boxes, one over the other.
        var b = tower.B_ParentObject!;
        // The body is added by hand and not by a first hit, so storey B still has its full health
        // of 2 when the slab arrives.
        b.AddComponent<Body>().useGravity = false;
        foreach (var other in new[] { tower.A_ParentObject!, tower.C_ParentObject!, tower.Top_ParentObject! }) other.SetActive(false);
        var piece = tower.B_Objects[0];
        piece.GetComponent<SubCollisionOptimization>()!.brokenObjects = debris;
        // The two boxes span y 0.01 to 0.51 and -0.51 to -0.01 about the piece's centre. The slab,
        // 0.9 high and centred at the same height, overlaps both.
        piece.GetComponent<BoxCollider>()!.center = new Vector3(0, 0.26f, 0);
        piece.GetComponent<BoxCollider>()!.size = new Vector3(1, 0.5f, 0.5f);
        var second = piece.AddComponent<BoxCollider>();
        second.size = new Vector3(1, 0.5f, 0.5f);
        second.center = new Vector3(0, -0.26f, 0);
        world.Frame(Step);

        // A tall slab flying at the piece's face meets both of its boxes in the same step.
        var slab = world.CreateObject("Slab");
        // The slab's front face starts at z -1.1 and the piece's face is at -0.51, so at speed 8
        // it meets the piece after about 0.07 seconds.
        slab.Transform.Position = b.Transform.Position + new Vector3(0, 0, -1.2f);
        slab.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.9f, 0.2f);
        var body = slab.AddComponent<Body>();
        body.useGravity = false;
        body.mass = 5;
        world.Frame(Step);
        body.Velocity = new Vector3(0, 0, 8);
        // Up to the step of the blow (the loose pieces knock each other afterwards).
        for (int i = 0; i < 30 && !world.Objects.Any(o => o.Name == "Splinter"); i++) world.Frame(Step);

        // Two storey updates from the one contact: 2 down to 0, so the storey fell apart.
        Assert.Equal(0, tower.HealthOf(2));
        Assert.All(tower.B_Objects, p => Assert.NotNull(p.GetComponent<Body>()));
        // Only the first piece was given debris, so both splinters come from it, one for each time
        // it handled the contact.
        Assert.Equal(2, world.Objects.Count(o => o.Name == "Splinter" && o.IsAlive()));
    }

    [Theory]
    // the pieces of storey B the contact's points lie on, in order (-1: the storey itself); splinters the pieces throw
    [InlineData(new[] { 0, 1, 0 }, 3)]
    [InlineData(new[] { 1, 1 }, 2)]
    [InlineData(new[] { -1, 0 }, 1)]
    public void A_storey_hands_one_contact_to_the_piece_of_each_of_its_points(int[] onPiece, int splinters)
    {
        using var world = new World();
        var tower = Tower(world);
        var debris = DebrisTemplate(world, "Splinter", gravity: false);
        var b = tower.B_ParentObject!;
        b.AddComponent<Body>().useGravity = false;
        // This collider belongs to the storey and to no piece; a point on it, the -1 in the cases,
        // must throw no splinter.
        var ownCollider = b.AddComponent<SphereCollider>();
        foreach (var piece in tower.B_Objects) piece.GetComponent<SubCollisionOptimization>()!.brokenObjects = debris;
        var storey = b.GetComponent<ParentCollisionOptimization>()!;
        var slab = world.CreateObject("Slab").AddComponent<BoxCollider>();
        world.Frame(Step);

        // The points share one position and normal and differ only in their collider, so the
        // collider alone can decide which piece gets each point.
        var points = onPiece.Select(p => new ContactPoint(b.Transform.Position, -Vector3.UnitZ,
            p < 0 ? ownCollider : tower.B_Objects[p].GetComponent<BoxCollider>()!, slab)).ToList();
        // The contact's own collider is that of its first point. In the case -1, 0 that is the
        // storey's sphere, yet the second point must still reach piece 0.
        storey.Forward(new Contact
        {
            Other = slab.Object, Collider = points[0].ThisCollider, OtherCollider = slab,
            RelativeVelocity = new Vector3(0, 0, 8), Points = new ContactPoints(points),
        });

        // In the case 0, 1, 0 the first two points use up the storey's health of 2, and the third
        // must still make piece 0 throw a splinter.
        Assert.Equal(splinters, world.Objects.Count(o => o.Name == "Splinter" && !o.IsTemplate));
    }

    /// <summary>A structure whose load is a bare object, and one support of it numbered <paramref name="id"/>.</summary>
    static SubSWHCollisionHandler Support(World world, SWHCollisionHandler structure, int id, Vector3 at, int hp = 2) =>
        Prop<SubSWHCollisionHandler>(world, "Support" + id, at, new Vector3(0.3f, 1, 0.3f), s =>
        {
            s.SubId = id;
            s.Hp = hp;
            s.SWHCollisionHandler = structure;
        });

    /// <summary>
    /// The load starts without a Body, so finding one on it later means that it has been let go.
    /// The structure keeps its default Hp, which is 4, one for each support.
    /// </summary>
    static SWHCollisionHandler Structure(World world, out SceneObject load)
    {
        load = world.CreateObject("Load");
        var structure = world.CreateObject("Structure").AddComponent<SWHCollisionHandler>();
        structure.temporaryObject = load;
        return structure;
    }

    [Fact]
    public void A_support_with_one_hit_point_goes_on_its_first_hard_hit_without_being_counted()
    {
        using var world = new World();
        var structure = Structure(world, out _);
        var support = Support(world, structure, 1, Vector3.Zero, hp: 1);

        Hit(world, 12f);

        Assert.False(support.IsAlive());
        Assert.Equal(4, structure.Hp);
    }

    [Fact]
    public void The_load_falls_once_each_of_the_four_supports_has_been_knocked_loose()
    {
        using var world = new World();
        var structure = Structure(world, out var load);
        var supports = new SubSWHCollisionHandler[4];
        // Supports stand 20 apart and a ball covers at most 3.6 in its 0.3 seconds, so each throw
        // reaches only its own support.
        for (int i = 0; i < 4; i++) supports[i] = Support(world, structure, i + 1, new Vector3(0, 0, 20 * i));

        for (int i = 0; i < 4; i++)
        {
            Assert.Null(load.GetComponent<Body>());
            var ball = Throw(world, new Vector3(-1.5f, 0.3f, 20 * i), new Vector3(12, 0, 0));
            Run(world, 0.3f);
            ball.Destroy();
            // With the default 2 hit points a support survives its first blow and gains a body,
            // unlike the support with one point, which is destroyed.
            Assert.True(supports[i].IsAlive());
            Assert.NotNull(supports[i].GetComponent<Body>());
        }

        Assert.Equal(0, structure.Hp);
        Assert.NotNull(load.GetComponent<Body>());
        // Each support counts once, however often it reports.
        structure.SubTriggerEnter(1);
        Assert.Equal(0, structure.Hp);
    }

    [Fact]
    public void A_feed_prop_hit_head_on_bursts_into_pieces_flying_along_the_blow()
    {
        // The fixed seed makes the random part of each grain's direction the same on every run.
        using var world = new World(seed: 3);
        var piece = DebrisTemplate(world, "Grain", gravity: false);
        var places = new SceneObject[6];
        for (int i = 0; i < places.Length; i++)
        {
            places[i] = world.CreateObject("Place" + i);
            // The places lie at z 3, off the ball's path, and 0.3 apart, so grains of radius 0.1
            // do not touch and alter each other's velocity.
            places[i].Transform.Position = new Vector3(0.5f, 0.5f + 0.3f * i, 3);
        }
        var prop = Prop<FeedCollisionEffect>(world, "Sack", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), f =>
        {
            f.Pieces = Enumerable.Repeat(piece, places.Length).ToArray();
            f.PiecePos = places;
            f.PieceFlySpeed = 2f;
        });

        // Stepping stops as soon as the sack is gone, so the grains are read with the velocities
        // the burst gave them.
        var ball = Throw(world, new Vector3(-1.5f, 0, 0), new Vector3(8, 0, 0));
        while (prop.IsAlive()) world.Frame(Step);

        var grains = world.Objects.Where(o => o.Name == "Grain" && o.IsAlive()).ToList();
        Assert.Equal(places.Length, grains.Count);
        foreach (var grain in grains)
        {
            var v = grain.GetComponent<Body>()!.Velocity;
            // The speed must equal PieceFlySpeed whatever the random part was, so that part may
            // turn a grain but not make it faster or slower. The limit below is the cosine of 30
            // degrees, 0.86603, rounded down.
            Assert.Equal(2f, v.Length(), 3);
            // Half a unit of random direction on a unit blow turns it by 30 degrees at most.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.UnitX) >= 0.866f, $"a grain flies at {v}");
        }
        // At least two velocities must differ, which rules out one random direction shared by all
        // the grains.
        Assert.True(grains.Select(g => g.GetComponent<Body>()!.Velocity).Distinct().Count() > 1);
    }
}
