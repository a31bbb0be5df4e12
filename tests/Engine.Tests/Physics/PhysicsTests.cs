/*
 * Tests the physics engine through whole small worlds: contact and trigger reports, forces,
 * shapes, merging, compound bodies, movement by code, and spatial queries. A typical test creates
 * a World, builds objects with the Scene helpers, attaches Reports where callbacks matter,
 * advances with Steps and then asserts on positions, velocities or the recorded lines. A fixed
 * step is 0.02 seconds, so 50 steps make one second, and many expected values follow from that.
 * Worlds are disposed at the end of each test, and the static counter Fruit.Made is the one piece
 * of state that outlives them.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

/// <summary>Writes down every report it receives.</summary>
sealed class Reports : Component
{
    /// <summary>
    /// Contact enters and exits and trigger enters and exits land here in order of arrival; stays
    /// are just counted, which keeps the expected lists short.
    /// </summary>
    public readonly List<string> Lines = new();
    public readonly List<Vector3> EnterVelocities = new();
    public readonly List<Contact> Seen = new();
    /// <summary>
    /// Filled on trigger enter and on exit alike, so after an exit the last entry is the collider
    /// that left.
    /// </summary>
    public readonly List<Collider> TriggerOthers = new();
    /// <summary>
    /// This object's own side of each contact. On a compound body it tells which child collider was
    /// touched.
    /// </summary>
    public readonly List<Collider> ContactColliders = new();
    /// <summary>
    /// Lets a test act inside the callback, for example to read the contact points, destroy objects
    /// or throw.
    /// </summary>
    public Action<Reports, Contact>? onEnter;
    public int Enters, Stays, Exits, TriggerEnters, TriggerStays, TriggerExits;

    protected internal override void OnContactEnter(Contact c)
    {
        Enters++;
        Lines.Add($"enter {c.Other.Name}");
        EnterVelocities.Add(c.RelativeVelocity);
        ContactColliders.Add(c.Collider);
        // Each contact point must name the same own collider as the contact as a whole.
        foreach (var p in c.Points) Assert.Same(c.Collider, p.ThisCollider);
        // Called last, so the counters and lists above are already updated if the hook throws or
        // removes this object.
        onEnter?.Invoke(this, c);
    }
    protected internal override void OnContactStay(Contact c) => Stays++;
    protected internal override void OnContactExit(Contact c) { Exits++; Lines.Add($"exit {c.Other.Name}"); }
    protected internal override void OnTriggerEnter(Collider other) { TriggerEnters++; TriggerOthers.Add(other); Lines.Add($"trigger enter {other.Object.Name}"); }
    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;
    protected internal override void OnTriggerExit(Collider other) { TriggerExits++; TriggerOthers.Add(other); Lines.Add($"trigger exit {other.Object.Name}"); }
}

static class Scene
{
    /// <summary>
    /// Advances n frames of one fixed step each. Tests that need several steps inside a single
    /// frame call Frame directly with a multiple of FixedStep.
    /// </summary>
    public static void Steps(this World w, int n)
    {
        for (int i = 0; i < n; i++) w.Frame(GameClock.FixedStep);
    }

    /// <summary>
    /// Creates a box centred on pos. It has no Body, so it acts as static scenery unless the caller
    /// adds one.
    /// </summary>
    public static SceneObject Box(this World w, string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Creates a sphere with its own Body, dynamic by default. With the default radius of 0.5 it
    /// rests on ground whose top is at 0 when its centre is at 0.5, the figure behind many
    /// assertions below.
    /// </summary>
    public static SceneObject Ball(this World w, string name, Vector3 pos, float radius = 0.5f, bool gravity = true, float mass = 1)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = pos;
        o.AddComponent<SphereCollider>().radius = radius;
        var b = o.AddComponent<Body>();
        b.useGravity = gravity;
        b.mass = mass;
        return o;
    }

    /// <summary>
    /// For objects known to have a Body; without one the result is null in spite of the non-null
    /// return type.
    /// </summary>
    public static Body Body(this SceneObject o) => o.GetComponent<Body>()!;
}

public class PhysicsContactTests
{
    /// <summary>
    /// The ball starts with its underside h above the ground, so it falls exactly h before
    /// touching. The 150 steps last 3 seconds, while the longest drop, 5 units, takes about 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void A_dropped_sphere_enters_once_with_the_free_fall_speed(float h)
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = w.Ball("Ball", new Vector3(0, 0.5f + h, 0));
        var rec = ball.AddComponent<Reports>();
        w.Steps(150);
        Assert.Equal(1, rec.Enters);
        Assert.Equal(new[] { "enter Ground" }, rec.Lines);
        // Free fall gives v² = 2gh: for h = 2 that is the root of 39.24, about 6.26. The 5% margin
        // below absorbs the error of discrete steps.
        float expected = MathF.Sqrt(2 * 9.81f * h);
        // The ground is static: the relative velocity is the ground's as seen from the ball, pointing up.
        Assert.InRange(rec.EnterVelocities[0].Length(), expected * 0.95f, expected * 1.05f);
        Assert.True(rec.EnterVelocities[0].Y > 0);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The surfaces start 1 unit apart and close at 4 units per second, so the balls meet after
    /// about 0.25 seconds, well within the 40 steps.
    /// </summary>
    [Fact]
    public void Both_sides_hear_the_touch_with_opposite_relative_velocities_and_normals()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var a = w.Ball("A", new Vector3(-1, 0, 0));
        var b = w.Ball("B", new Vector3(1, 0, 0));
        var ra = a.AddComponent<Reports>();
        var rb = b.AddComponent<Reports>();
        Vector3 normalA = default, normalB = default;
        ra.onEnter = (_, c) => normalA = c.Points[0].Normal;
        rb.onEnter = (_, c) => normalB = c.Points[0].Normal;
        a.Body().Velocity = new Vector3(2, 0, 0);
        b.Body().Velocity = new Vector3(-2, 0, 0);
        w.Steps(40);
        Assert.Equal(1, ra.Enters);
        Assert.Equal(1, rb.Enters);
        // Relative velocity is the other's minus one's own: A sees -2 - 2 = -4, and B sees 2 + 2 =
        // 4.
        Assert.Equal(-4, ra.EnterVelocities[0].X, 2);
        Assert.Equal(4, rb.EnterVelocities[0].X, 2);
        // Each normal points from the other collider towards its own.
        Assert.True(normalA.X < -0.9f, $"A normal {normalA}");
        Assert.True(normalB.X > 0.9f, $"B normal {normalB}");
    }

    /// <summary>
    /// The ball starts above the zone, which spans y -0.5 to 0.5, and passes right through it, so
    /// both sides must record one enter, one exit and no solid contact.
    /// </summary>
    [Fact]
    public void A_trigger_reports_enter_and_exit_once_each_on_both_sides()
    {
        using var w = new World();
        var zone = w.Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true);
        var zoneRec = zone.AddComponent<Reports>();
        var ball = w.Ball("Ball", new Vector3(0, 3, 0), radius: 0.25f);
        var ballRec = ball.AddComponent<Reports>();
        w.Steps(100);
        Assert.True(ball.Transform.Position.Y < -2, "the ball falls through the trigger");
        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball" }, zoneRec.Lines);
        Assert.Equal(new[] { "trigger enter Zone", "trigger exit Zone" }, ballRec.Lines);
        Assert.True(zoneRec.TriggerStays > 0);
        Assert.Equal(0, zoneRec.Enters + ballRec.Enters);
    }

    /// <summary>
    /// The cannon has no Body of its own, so its trigger belongs to the ship's body. Its events
    /// must reach the cannon's object and the ship's object, while the hull's solid contact goes to
    /// the ship alone.
    /// </summary>
    [Fact]
    public void A_trigger_on_a_child_of_a_moving_body_tells_its_own_object_and_the_body_object()
    {
        using var w = new World();
        var ship = w.CreateObject("Ship");
        var hull = ship.AddComponent<BoxCollider>();
        hull.size = new Vector3(4, 0.5f, 4);
        // Kinematic, so the ship neither falls nor gives way when the fruit lands on it.
        ship.AddComponent<Body>().isKinematic = true;
        var shipRec = ship.AddComponent<Reports>();
        var cannon = w.CreateObject("Cannon", ship.Transform);
        cannon.Transform.LocalPosition = new Vector3(0, 2, 0);
        cannon.AddComponent<BoxCollider>().isTrigger = true;
        var cannonRec = cannon.AddComponent<Reports>();
        var fruit = w.Ball("Fruit", new Vector3(0, 4, 0), radius: 0.2f);
        var fruitRec = fruit.AddComponent<Reports>();
        w.Steps(100);
        Assert.Equal(new[] { "trigger enter Fruit", "trigger exit Fruit" }, cannonRec.Lines);
        // The order follows the fall: the fruit crosses the cannon's trigger 2 units up before it
        // lands on the hull.
        Assert.Equal(new[] { "trigger enter Fruit", "trigger exit Fruit", "enter Fruit" }, shipRec.Lines);
        Assert.Equal(new[] { "trigger enter Cannon", "trigger exit Cannon", "enter Ship" }, fruitRec.Lines);
    }

    /// <summary>
    /// Covers three ways for an overlap to end without the ball moving out. Each must yield a
    /// single exit and no second enter.
    /// </summary>
    [Theory]
    [InlineData("destroy")]
    [InlineData("hide")]
    [InlineData("remove collider")]
    public void A_trigger_hears_exit_once_when_the_object_inside_goes(string how)
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var zone = w.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var rec = zone.AddComponent<Reports>();
        var ball = w.Ball("Ball", Vector3.Zero, gravity: false);
        // The overlap has to be registered first, or there would be nothing to exit from.
        w.Steps(3);
        Assert.Equal(1, rec.TriggerEnters);
        switch (how)
        {
            case "destroy": ball.Destroy(); break;
            case "hide": ball.SetActive(false); break;
            default: ball.GetComponent<SphereCollider>()!.DestroyComponent(); break;
        }
        w.Steps(5);
        Assert.Equal(1, rec.TriggerExits);
        Assert.Equal(1, rec.TriggerEnters);
        var left = rec.TriggerOthers[^1];
        Assert.Same(ball, left.Object);
        // A hidden ball keeps its collider alive, whereas destroying the object or the collider
        // leaves the exit report holding a dead one.
        Assert.Equal(how == "hide", left.IsAlive());
    }

    /// <summary>
    /// Sleeping bodies must still be noticed by a trigger that moves, and its passage must not
    /// shift them.
    /// </summary>
    [Fact]
    public void A_kinematic_trigger_moved_by_code_collects_sleeping_bodies()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var sweeper = w.Box("Sweeper", new Vector3(0, 5, 0), new Vector3(10, 1, 10), trigger: true);
        sweeper.AddComponent<Body>().isKinematic = true;
        var rec = sweeper.AddComponent<Reports>();
        // Placed at x -2, 0 and 2 with their undersides already on the ground, so they settle and
        // fall asleep quickly.
        var balls = Enumerable.Range(0, 3).Select(i => w.Ball("Ball" + i, new Vector3(i * 2 - 2, 0.5f, 0))).ToList();
        w.Steps(150);
        // Precondition for the sweep: with balls still awake, the test would not exercise the
        // sleeping case.
        Assert.All(balls, b => Assert.True(b.Body().IsSleeping));
        for (int i = 0; i < 100; i++)
        {
            // One hundred moves of 0.1 take the centre from 5 to -5, so the sweeper passes
            // completely over the balls and leaves them, which accounts for the three exits.
            sweeper.Transform.Position += new Vector3(0, -0.1f, 0);
            w.Steps(1);
        }
        Assert.Equal(3, rec.TriggerEnters);
        Assert.Equal(3, rec.TriggerExits);
        Assert.All(balls, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f));
    }

    /// <summary>
    /// Both objects of a contact must hear it in the same step, even when the first handler has
    /// already removed one or both of them.
    /// </summary>
    [Fact]
    public void A_body_removed_in_a_handler_still_lets_its_partner_hear_the_same_step()
    {
        foreach (var how in new[] { "hide", "destroy object", "destroy body" })
        {
            using var w = new World();
            w.Physics.Gravity = Vector3.Zero;
            var a = w.Ball("A", new Vector3(-1, 0, 0), gravity: false);
            var b = w.Ball("B", new Vector3(1, 0, 0), gravity: false);
            var ra = a.AddComponent<Reports>();
            var rb = b.AddComponent<Reports>();
            // Minus one marks a handler that never ran; the check for a positive step below relies
            // on it.
            long stepA = -1, stepB = -1;
            // Whichever runs first removes both, as a merge does; hiding is immediate, so a handler hides only itself.
            void Remove(SceneObject o)
            {
                switch (how)
                {
                    case "hide": o.SetActive(false); break;
                    case "destroy object": o.Destroy(); break;
                    default: o.Body().DestroyComponent(); break;
                }
            }
            // The step is noted before the removal. In the hide case each ball hides itself,
            // because hiding the partner here would take effect before the partner's own handler
            // ran.
            ra.onEnter = (_, _) => { stepA = w.Physics.StepCount; Remove(a); if (how != "hide") Remove(b); };
            rb.onEnter = (_, _) => { stepB = w.Physics.StepCount; Remove(b); if (how != "hide") Remove(a); };
            a.Body().Velocity = new Vector3(3, 0, 0);
            b.Body().Velocity = new Vector3(-3, 0, 0);
            w.Steps(30);
            Assert.True(stepA > 0, how);
            // Equal steps show that the second handler was not put off to a later step.
            Assert.Equal(stepA, stepB);
            Assert.Equal(1, ra.Enters);
            Assert.Equal(1, rb.Enters);
        }
    }

    /// <summary>
    /// An exception in one handler must not stop the step or rob the partner of its report; it ends
    /// up in the log as an error instead.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_other_reports_still_arrive()
    {
        using var w = new World();
        using var log = w.Log.Capture();
        w.Physics.Gravity = Vector3.Zero;
        var a = w.Ball("A", new Vector3(-1, 0, 0), gravity: false);
        var b = w.Ball("B", new Vector3(1, 0, 0), gravity: false);
        var ra = a.AddComponent<Reports>();
        var rb = b.AddComponent<Reports>();
        // Reports has already counted the enter when this throws.
        ra.onEnter = (_, _) => throw new InvalidOperationException("boom");
        a.Body().Velocity = new Vector3(3, 0, 0);
        w.Steps(30);
        Assert.Equal(1, rb.Enters);
        // Exactly one matching error: the failure is neither swallowed nor logged twice.
        Assert.Single(log.Texts(LogLevel.Error), t => t.Contains("boom"));
    }

    /// <summary>
    /// Runs once hiding the two objects themselves and once hiding their parent, which must have
    /// the same effect on the children's colliders.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_object_neither_collides_nor_triggers_and_comes_back_when_shown(bool hideParent)
    {
        using var w = new World();
        var holder = w.CreateObject("Holder");
        var ground = w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = w.Box("Zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4), trigger: true);
        ground.Transform.SetParent(holder.Transform);
        zone.Transform.SetParent(holder.Transform);
        var zoneRec = zone.AddComponent<Reports>();
        var ballRec = w.Ball("Ball", new Vector3(0, 4, 0)).AddComponent<Reports>();
        if (hideParent) holder.SetActive(false);
        else { ground.SetActive(false); zone.SetActive(false); }
        w.Steps(60);
        // In 1.2 seconds the ball falls about 7 units from y 4, which takes it through the places
        // of the hidden zone and ground.
        Assert.True(ballRec.Object.Transform.Position.Y < -1);
        Assert.Equal(0, ballRec.Enters + ballRec.TriggerEnters + zoneRec.TriggerEnters);

        // Shown again: a new ball lands on the ground.
        if (hideParent) holder.SetActive(true);
        else { ground.SetActive(true); zone.SetActive(true); }
        // A new ball is needed because the first is already below the ground. It crosses the zone
        // on its way down, hence the one trigger enter beside the one contact.
        var second = w.Ball("Second", new Vector3(0, 4, 0)).AddComponent<Reports>();
        w.Steps(100);
        Assert.Equal(1, second.Enters);
        Assert.Equal(1, second.TriggerEnters);
        Assert.InRange(second.Object.Transform.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>
    /// Child colliders without a Body of their own belong to the nearest body above them, here the
    /// storey's. Adding a Body to a child must detach that child's collider from the compound.
    /// </summary>
    [Fact]
    public void A_compound_reports_on_the_parent_and_a_child_given_its_own_body_splits_off()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var storey = w.CreateObject("Storey");
        storey.Transform.Position = new Vector3(0, 1, 0);
        var parentRec = storey.AddComponent<Reports>();
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var piece = w.CreateObject("Piece" + i, storey.Transform);
            // The pieces sit at x -1.2, 0 and 1.2, so the outer two are 2.4 apart, the distance
            // checked after the fall.
            piece.Transform.LocalPosition = new Vector3(i * 1.2f - 1.2f, 0, 0);
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<Reports>();
            pieces.Add(piece);
        }
        var body = storey.AddComponent<Body>();
        w.Steps(60);
        // The storey fell as one: the pieces kept their places relative to each other.
        Assert.InRange(storey.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(2.4f, Vector3.Distance(pieces[0].Transform.Position, pieces[2].Transform.Position), 3);
        // One enter per touching collider, not one per body: three pieces land, so the parent
        // hears three, each with a different collider of its own.
        Assert.Equal(3, parentRec.Enters);
        Assert.Equal(3, parentRec.ContactColliders.Distinct().Count());
        // The pieces carry Reports too, which proves that contacts go to the object with the body
        // and not to the collider's object.
        Assert.All(pieces, p => Assert.Equal(0, p.GetComponent<Reports>()!.Enters));
        Assert.All(pieces, p => Assert.Same(body, p.GetComponent<Collider>()!.AttachedBody));

        // Lift the storey kinematically, then give the last piece a body: it falls alone, hearing its own landing.
        body.isKinematic = true;
        storey.Transform.Position = new Vector3(0, 3, 0);
        // Lets the engine take in the lifted pose before the compound is split.
        w.Steps(2);
        var loose = pieces[2];
        var own = loose.AddComponent<Body>();
        w.Steps(80);
        Assert.Same(own, loose.GetComponent<Collider>()!.AttachedBody);
        Assert.Same(body, pieces[0].GetComponent<Collider>()!.AttachedBody);
        Assert.InRange(loose.Transform.Position.Y, 0.45f, 0.55f);
        // The rest of the storey must stay where it was lifted while the loose piece falls.
        Assert.Equal(3f, storey.Transform.Position.Y, 3);
        // The first landing was reported to the storey, so this count covers the loose piece's own
        // landing alone.
        Assert.Equal(1, loose.GetComponent<Reports>()!.Enters);
    }

    /// <summary>
    /// Falling asleep and waking must not look like leaving the ground and touching it again.
    /// </summary>
    [Fact]
    public void A_resting_contact_survives_falling_asleep_and_being_woken()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var low = w.Ball("Low", new Vector3(0, 0.5f, 0));
        var rec = low.AddComponent<Reports>();
        w.Steps(150);
        Assert.True(low.Body().IsSleeping);
        Assert.Equal(new[] { "enter Ground" }, rec.Lines);
        // Dropped slightly off centre onto the sleeping ball, to wake it through a collision.
        w.Ball("High", new Vector3(0.1f, 3, 0));
        w.Steps(150);
        Assert.Contains("enter High", rec.Lines);
        // Lines about the second ball are filtered out; what remains must still be the single
        // first touch of the ground.
        Assert.Equal(new[] { "enter Ground" }, rec.Lines.Where(l => l.EndsWith("Ground")));
    }

    /// <summary>
    /// Adding a collider to a resting body changes its shape, yet the contact with the ground
    /// continues and must cause neither an exit nor a second enter.
    /// </summary>
    [Fact]
    public void Resting_contacts_are_not_reported_again_when_a_compound_is_rebuilt()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = w.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rec = crate.AddComponent<Reports>();
        crate.AddComponent<Body>();
        w.Steps(30);
        Assert.Equal(1, rec.Enters);
        // A second collider joins the body: the shape is rebuilt while it rests.
        var lid = w.CreateObject("Lid", crate.Transform);
        // The crate's top is 0.5 above its centre and the lid is 0.5 thick, so 0.5 + 0.25 = 0.75
        // sets the lid flush on top.
        lid.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        lid.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
        w.Steps(30);
        Assert.Equal(1, rec.Enters);
        Assert.Equal(0, rec.Exits);
    }
}

public class PhysicsForceTests
{
    /// <summary>
    /// With mass 4, a velocity change of 3 gives speed 3, while an impulse of 3 gives 3 / 4 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Velocity_change_ignores_mass_and_impulse_divides_by_it(float mass)
    {
        using var w = new World();
        var a = w.Ball("A", Vector3.Zero, gravity: false, mass: mass);
        var b = w.Ball("B", new Vector3(10, 0, 0), gravity: false, mass: mass);
        a.Body().AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        b.Body().AddForce(new Vector3(0, 0, 3), ForceMode.Impulse);
        // Checked before any step, as both modes must change the velocity at once. The repeat
        // after the step shows that the push is not applied a second time.
        Assert.Equal(3f, a.Body().Velocity.Z, 4);
        Assert.Equal(3f / mass, b.Body().Velocity.Z, 4);
        w.Steps(1);
        Assert.Equal(3f, a.Body().Velocity.Z, 4);
        Assert.Equal(3f / mass, b.Body().Velocity.Z, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.5f)]        // 10 N on 2 kg for 0.1 s
    [InlineData(ForceMode.Acceleration, 2f, 1f)]   // 10 m/s² for 0.1 s
    public void Continuous_forces_act_over_the_steps(ForceMode mode, float mass, float expected)
    {
        using var w = new World();
        var a = w.Ball("A", Vector3.Zero, gravity: false, mass: mass);
        for (int i = 0; i < 5; i++)
        {
            // Added anew before each step, since a continuous force lasts for one step; five steps
            // of 0.02 make up the 0.1 seconds.
            a.Body().AddForce(new Vector3(10, 0, 0), mode);
            w.Steps(1);
        }
        Assert.Equal(expected, a.Body().Velocity.X, 3);
    }

    [Fact]
    public void A_force_mode_torque_depends_on_the_inertia()
    {
        using var w = new World();
        var small = w.Ball("Small", Vector3.Zero, radius: 0.5f, gravity: false);
        var big = w.Ball("Big", new Vector3(5, 0, 0), radius: 1f, gravity: false);
        small.Body().AddTorque(new Vector3(0, 1, 0));
        big.Body().AddTorque(new Vector3(0, 1, 0));
        w.Steps(1);
        // Solid sphere: I = 2/5 m r², so ω = τ dt / I.
        Assert.Equal(0.02f / (0.4f * 0.25f), small.Body().AngularVelocity.Y, 3);
        Assert.Equal(0.02f / 0.4f, big.Body().AngularVelocity.Y, 3);
    }

    /// <summary>
    /// Speed is 10 × (1 - distance / 4), held at zero beyond the radius: at 2 half of it remains,
    /// and at 6 nothing. At distance 0 there is no outward direction, so the length alone is
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(2f, 5f)]
    [InlineData(6f, 0f)]
    public void Explosion_push_fades_linearly_to_the_radius(float distance, float expectedSpeed)
    {
        using var w = new World();
        var a = w.Ball("A", new Vector3(distance, 0, 0), gravity: false);
        a.Body().AddExplosionForce(10, Vector3.Zero, 4, 0, ForceMode.VelocityChange);
        Assert.Equal(expectedSpeed, a.Body().Velocity.Length(), 3);
        if (distance > 0 && expectedSpeed > 0) Assert.True(a.Body().Velocity.X > 0, "points away from the centre");
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_and_negative_force_pulls()
    {
        using var w = new World();
        var a = w.Ball("A", new Vector3(2, 0, 0), gravity: false);
        a.Body().AddExplosionForce(10, Vector3.Zero, 4, 2, ForceMode.VelocityChange);
        var v = a.Body().Velocity;
        // The fade still uses the real centre: distance 2 of 4 gives 5. Measured from the lowered
        // centre, 2.83 away, the speed would be about 2.9.
        Assert.Equal(5f, v.Length(), 3);
        Assert.Equal(v.X, v.Y, 3); // the centre is lowered by 2: the push leaves at 45 degrees
        var b = w.Ball("B", new Vector3(0, 0, 2), gravity: false);
        b.Body().AddExplosionForce(-10, Vector3.Zero, 4, 0, ForceMode.VelocityChange);
        // B lies on the positive Z side, so a negative Z velocity means it is pulled towards the
        // centre.
        Assert.Equal(-5f, b.Body().Velocity.Z, 3);
    }

    /// <summary>
    /// The ground is tilted by 20 degrees, so a free ball would roll off along X. With X, Z and
    /// rotation frozen, it can just drop.
    /// </summary>
    [Fact]
    public void Constraints_freeze_the_chosen_axes()
    {
        using var w = new World();
        w.Box("Slope", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Transform.EulerAngles = new Vector3(0, 0, 20);
        var ball = w.Ball("Ball", new Vector3(0, 2, 0));
        ball.Body().constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
        w.Steps(100);
        var p = ball.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // Y is left free: the ball must have fallen from 2, which shows that the freeze hits the
        // chosen axes and not the whole body.
        Assert.True(p.Y < 1.5f);
        Assert.Equal(Vector3.Zero, ball.Body().AngularVelocity);
    }
}

public class PhysicsShapeTests
{
    /// <summary>
    /// The expected height is how far the shape reaches below its origin: half of 0.5 for the box,
    /// half its length for the upright capsule, the radius for a lying one. A centre offset of 0.5
    /// puts the origin below ground, at 0.3 - 0.5 = -0.2.
    /// </summary>
    public static TheoryData<string, float, float> RestingShapes => new()
    {
        // shape, object scale, expected resting height of the object's origin
        { "box 1x0.5x1", 1, 0.25f },
        { "sphere r0.3", 1, 0.3f },
        { "sphere r0.3", 2, 0.6f },
        { "capsule along y r0.25 h1", 1, 0.5f },
        { "capsule along x r0.25 h1", 1, 0.25f },
        { "capsule along z r0.25 h1", 1, 0.25f },
        { "cylinder r0.4 h0.6", 1, 0.3f },
        { "sphere r0.3 centre 0,0.5,0", 1, -0.2f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void Each_shape_rests_on_the_ground_at_its_size(string shape, float scale, float height)
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = w.CreateObject(shape);
        o.Transform.Position = new Vector3(0, 2, 0);
        o.Transform.LocalScale = new Vector3(scale);
        // The first word of the row's text selects the collider, and anything unrecognised becomes
        // a cylinder.
        Collider c = shape.Split(' ')[0] switch
        {
            "box" => o.AddComponent<BoxCollider>(),
            "sphere" => o.AddComponent<SphereCollider>(),
            "capsule" => o.AddComponent<CapsuleCollider>(),
            _ => o.AddComponent<CylinderCollider>(),
        };
        switch (c)
        {
            case BoxCollider b: b.size = new Vector3(1, 0.5f, 1); break;
            case SphereCollider sp: sp.radius = 0.3f; break;
            // Direction is an axis index: 0 for X, 1 for Y, 2 for Z. Height 1 includes the round
            // ends, as the upright resting height of 0.5 shows.
            case CapsuleCollider cap: cap.radius = 0.25f; cap.height = 1; cap.direction = shape.Contains("along x") ? 0 : shape.Contains("along z") ? 2 : 1; break;
            case CylinderCollider cy: cy.radius = 0.4f; cy.height = 0.6f; break;
        }
        if (shape.Contains("centre")) c.center = new Vector3(0, 0.5f, 0);
        var body = o.AddComponent<Body>();
        // Keeps the upright capsule from toppling, so that the resting height depends on size and
        // not on balance.
        body.constraints = BodyConstraints.FreezeRotation;
        w.Steps(120);
        Assert.InRange(o.Transform.Position.Y, height - 0.03f, height + 0.03f);
        // A ray from above meets the top of the shape.
        Assert.True(w.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Same(body, hit.Body);
        // The bounds' top must match the surface the ray met, with more slack above (0.05) than
        // below (0.01).
        Assert.InRange(c.Bounds.Max.Y, hit.Point.Y - 0.01f, hit.Point.Y + 0.05f);
    }
}

public class PhysicsMergeFlowTests
{
    /// <summary>Two touching fruits: the one with the larger coordinate sum makes the next one between them; both go.</summary>
    sealed class Fruit : Component
    {
        public SceneObject? next;
        /// <summary>
        /// Counts merges over all worlds, so a test must reset it before it starts.
        /// </summary>
        public static int Made;
        protected internal override void OnContactEnter(Contact c)
        {
            // Contacts with anything that is not a fruit, such as a floor or wall, cause no merge.
            if (c.Other.GetComponent<Fruit>() is not { } other) return;
            var me = Transform.Position;
            var them = c.Other.Transform.Position;
            // Both fruits run this handler for the same touch. The strict comparison lets at most
            // one of them create the next fruit; on equal sums, neither would.
            if (me.X + me.Y + me.Z > them.X + them.Y + them.Z && next != null)
            {
                var made = Clone(next, (me + them) * 0.5f, Quaternion.Identity);
                made.GetComponent<Body>()!.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
                made.GetComponent<Body>()!.AddTorque(new Vector3(1, 2, 3), ForceMode.Force);
                Made++;
            }
            // Each side destroys both fruits, so whichever handler runs first, the pair goes, and
            // destroying an object a second time has to be harmless.
            Destroy(c.Other);
            Destroy(Object);
        }
    }

    /// <summary>
    /// The new fruit appears right where the old two still are. It must leave with exactly the
    /// speed given to it, which holds if the destroyed pair no longer pushes it.
    /// </summary>
    [Fact]
    public void Two_fruits_that_touch_become_one_that_hops_up_unpushed()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        // A detached object serves as the pattern for Clone and is not listed in the world's
        // objects, so the search for "Big" below finds the clone alone.
        var template = w.CreateDetached("Big");
        template.AddComponent<SphereCollider>().radius = 0.7f;
        template.AddComponent<Body>().useGravity = false;
        template.AddComponent<Fruit>();
        var a = w.Ball("A", new Vector3(-1, 0, 0), gravity: false);
        var b = w.Ball("B", new Vector3(1, 0.01f, 0), gravity: false);
        a.AddComponent<Fruit>().next = template;
        b.AddComponent<Fruit>().next = template;
        a.Body().Velocity = new Vector3(2, 0, 0);
        b.Body().Velocity = new Vector3(-2, 0, 0);
        Fruit.Made = 0;
        // Two physics steps per frame, so the step after the merge can fall in the same frame,
        // before the frame is over. The loop ends at the merge or after 40 frames.
        for (int i = 0; i < 40 && Fruit.Made == 0; i++) w.Frame(2 * GameClock.FixedStep);
        Assert.Equal(1, Fruit.Made);
        w.Frame(2 * GameClock.FixedStep);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        var made = w.Objects.Single(o => o.Name == "Big");
        var v = made.GetComponent<Body>()!.Velocity;
        // The clone's radius of 0.7 overlaps both old fruits, so any push from them would show up
        // in X or change the 3 in Y.
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(3f, v.Y, 3);
        Assert.NotEqual(Vector3.Zero, made.GetComponent<Body>()!.AngularVelocity);
    }
}

public class PhysicsCompoundTests
{
    /// <summary>
    /// A child collider's position and rotation relative to the body must both enter the body's
    /// shape. Ignoring the turn would leave the beam 0.4 tall and the post at a different height.
    /// </summary>
    [Fact]
    public void A_turned_and_offset_child_collider_shapes_its_body()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var post = w.CreateObject("Post");
        post.Transform.Position = new Vector3(0, 3, 0);
        var beam = w.CreateObject("Beam", post.Transform);
        beam.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        beam.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        beam.AddComponent<BoxCollider>().size = new Vector3(2, 0.4f, 0.4f); // stands 2 tall once turned
        var body = post.AddComponent<Body>();
        body.constraints = BodyConstraints.FreezeRotation;
        w.Steps(120);
        // The beam's centre is 0.5 above the post's origin and it reaches 1 below its centre.
        Assert.InRange(post.Transform.Position.Y, 0.5f - 0.03f, 0.5f + 0.03f);
        // World bounds must show the turned size of about 2 in Y, not the 0.4 of the unturned box.
        Assert.InRange(beam.GetComponent<Collider>()!.Bounds.Size.Y, 1.95f, 2.1f);
    }

    /// <summary>
    /// The sensor is a trigger and must not count towards the mass: the solid boxes at 0 and 2
    /// balance at 1, whereas including the sensor at 6 would give 2.67.
    /// </summary>
    [Fact]
    public void A_compound_turns_about_the_centre_of_its_solid_colliders()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var root = w.CreateObject("Dumbbell");
        foreach (var (name, x, trigger) in new[] { ("Left", 0f, false), ("Right", 2f, false), ("Sensor", 6f, true) })
        {
            var part = w.CreateObject(name, root.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>().isTrigger = trigger;
        }
        var body = root.AddComponent<Body>();
        body.mass = 2;
        // Drag would slow the spin, and the root would fall short of its half turn.
        body.angularDrag = 0;
        w.Steps(1);
        Assert.Equal(new Vector3(1, 0, 0), PhysicsConvertTests.Round(body.WorldCenterOfMass));
        body.AddTorque(new Vector3(0, MathF.PI, 0), ForceMode.VelocityChange); // half a turn per second
        // Fifty steps are one second, so the body turns by π and the root goes from x 0 to x 2
        // about the centre at x 1.
        w.Steps(50);
        Assert.Equal(new Vector3(1, 0, 0), PhysicsConvertTests.Round(body.WorldCenterOfMass));
        // The root, one unit from the centre, went half way round it.
        Assert.Equal(new Vector3(2, 0, 0), PhysicsConvertTests.Round(root.Transform.Position), new Vector3Tolerance(0.02f));
    }
}

public class PhysicsMotionTests
{
    [Fact]
    public void Moving_objects_by_code_moves_their_bodies()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var wall = w.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        var ball = w.Ball("Ball", Vector3.Zero, gravity: false);
        w.Steps(1);
        // A static collider moved by code is hit where it now is.
        wall.Transform.Position = new Vector3(0, 0, 3);
        // No step lies between the move and this query. The ray starts at z 1, outside the ball,
        // and the wall's near face is at 3 - 0.1 = 2.9, hence 1.9.
        Assert.True(w.Physics.Raycast(Vector3.Zero + new Vector3(0, 0, 1), Vector3.UnitZ, out var hit));
        Assert.Equal(1.9f, hit.Distance, 3);
        // A dynamic body teleported by code keeps its new place and its velocity.
        ball.Body().Velocity = new Vector3(1, 0, 0);
        ball.Transform.Position = new Vector3(-10, 0, 0);
        w.Steps(10);
        // Ten steps at 1 unit per second cover 0.2, counted from the new place.
        Assert.Equal(-10 + 0.2f, ball.Transform.Position.X, 3);
        // Re-parenting under a moving holder: the body follows its new parent when the parent is moved.
        var holder = w.CreateObject("Holder");
        var fruit = w.Ball("Fruit", new Vector3(0, 10, 0), gravity: false);
        fruit.Body().isKinematic = true;
        fruit.Transform.SetParent(holder.Transform);
        // The fruit itself is never moved: its world position changes through its parent, and the
        // body must pick that up.
        holder.Transform.Position = new Vector3(0, 0, -20);
        w.Steps(2);
        Assert.Equal(new Vector3(0, 10, -20), PhysicsConvertTests.Round(fruit.Body().WorldCenterOfMass));
    }

    [Fact]
    public void A_hidden_body_keeps_its_velocity_and_a_destroyed_one_stops_pushing_at_once()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var shell = w.Ball("Shell", Vector3.Zero, gravity: false);
        shell.Body().Velocity = new Vector3(0, 0, 7);
        w.Steps(2);
        shell.SetActive(false);
        // Velocity must be readable while the object is hidden, and unchanged once it is shown
        // again.
        Assert.Equal(7f, shell.Body().Velocity.Z, 3);
        shell.SetActive(true);
        Assert.Equal(7f, shell.Body().Velocity.Z, 3);

        // Two steps in one frame: a fruit destroyed in the first no longer pushes in the second.
        var old = w.Ball("Old", new Vector3(10, 0, 0), gravity: false);
        w.Steps(1);
        old.Destroy();
        // Placed 0.2 from the old ball although the radii add up to 1, so the two would be forced
        // apart if the destroyed one still took part.
        var fresh = w.Ball("Fresh", new Vector3(10.2f, 0, 0), gravity: false);
        w.Frame(2 * GameClock.FixedStep);
        Assert.Equal(10.2f, fresh.Transform.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_dynamic_one()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        var pusher = w.Box("Pusher", new Vector3(-2, 0, 0), Vector3.One);
        pusher.AddComponent<Body>().isKinematic = true;
        var ball = w.Ball("Ball", new Vector3(0, 0, 0), gravity: false);
        var rec = ball.AddComponent<Reports>();
        // The pusher's front starts at -1.5 and the ball's near side is at -0.5, so they touch
        // after about 20 of the 50 moves.
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0); // 2.5 units per second
            w.Steps(1);
        }
        Assert.Equal(1, rec.Enters);
        Assert.True(ball.Transform.Position.X > 0.5f, $"ball at {ball.Transform.Position}");
        // The moves add up to 2.5, from -2 to 0.5; the ball must not hold the pusher back.
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        // No velocity was set on the pusher. The reported 2.5 has to come from its movement per
        // step, 0.05 / 0.02.
        Assert.Equal(2.5f, rec.EnterVelocities[0].X, 1);
    }

    /// <summary>
    /// Neither a set velocity nor a force may move a kinematic body, and gravity, left on here,
    /// must not either. The comparison is exact, so even slight drift fails.
    /// </summary>
    [Fact]
    public void A_kinematic_body_stays_where_code_puts_it()
    {
        using var w = new World();
        var cart = w.Box("Cart", Vector3.Zero, Vector3.One);
        var body = cart.AddComponent<Body>();
        body.isKinematic = true;
        body.Velocity = new Vector3(1, 0, 0);
        body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        w.Steps(50);
        Assert.Equal(Vector3.Zero, cart.Transform.Position);
        Assert.Equal(Vector3.Zero, body.WorldCenterOfMass);
    }

    /// <summary>
    /// Parented after being placed, the child keeps its world position. Were it dragged along, it
    /// would sink by the 2.5 units its parent falls.
    /// </summary>
    [Fact]
    public void A_child_body_is_not_dragged_by_its_parent_body()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var parent = w.Ball("Parent", new Vector3(0, 3, 0));
        var child = w.Ball("Child", new Vector3(5, 0.5f, 0));
        child.Transform.SetParent(parent.Transform);
        w.Steps(100);
        // The child rested (and slept) where it was while its parent fell.
        Assert.Equal(new Vector3(5, 0.5f, 0), PhysicsConvertTests.Round(child.Transform.Position), new Vector3Tolerance(0.02f));
        Assert.InRange(parent.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Move_position_sweeps_a_kinematic_body_and_writes_the_object()
    {
        using var w = new World();
        var lift = w.Box("Lift", Vector3.Zero, Vector3.One);
        var body = lift.AddComponent<Body>();
        body.isKinematic = true;
        w.Steps(1);
        // The move is carried out by the next step, not by this call, and that step must also
        // write the new position to the Transform.
        body.MovePosition(new Vector3(0, 1, 0));
        w.Steps(1);
        Assert.Equal(1f, lift.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_same_inputs_give_the_same_run()
    {
        // Builds a fresh world on every call and captures nothing, so two runs share no state
        // through this function.
        static List<Vector3> Run()
        {
            using var w = new World();
            w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var balls = new List<SceneObject>();
            for (int i = 0; i < 20; i++)
                balls.Add(w.Ball("B" + i, new Vector3((i % 5) * 0.3f, 1 + i * 0.6f, (i / 5) * 0.3f), 0.2f + 0.01f * i));
            w.Steps(150);
            return balls.Select(b => b.Transform.Position).ToList();
        }
        // Compares the final positions in order and without tolerance.
        Assert.Equal(Run(), Run());
    }
}

public class PhysicsQueryTests
{
    /// <summary>
    /// Boxes along Z with near faces at 1.5, 3.5 and 5.5 on layers 0, 1 and 2, and a thin trigger
    /// in front of them with its face at 0.9. The caller owns the returned world and must dispose
    /// of it.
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
    /// The mask ~1 drops layer 0 and so skips Near and Zone; 1 &lt;&lt; 5 matches none of the
    /// boxes. Triggers count when asked for.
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
        // The direction has length 2 on purpose: distances must come out in world units and not in
        // multiples of the given vector.
        bool hit = w.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var h, 100, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 3);
        // The boxes have no Body, so a hit on them reports none.
        Assert.Null(h.Body);
    }

    /// <summary>
    /// With layer 0 masked out, Middle's face at 3.5 is missed by a line ending at 3 and met by one
    /// ending at 3.6. The line to 1.4 crosses the trigger at 0.9 yet hits nothing, so triggers are
    /// ignored by default.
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

    [Fact]
    public void Sphere_overlap_returns_every_overlapping_collider_once()
    {
        using var w = Corridor();
        var mesh = w.CreateObject("Floor");
        var tris = new TriangleList();
        tris.vertices.AddRange(new[] { new Vector3(-5, -1, -5), new Vector3(-5, -1, 5), new Vector3(5, -1, 5), new Vector3(5, -1, -5) });
        tris.indices.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
        mesh.AddComponent<MeshCollider>().mesh = tris;
        // The sphere spans z 1.8 to 4.2 and reaches down to y -1.2. It therefore meets Near,
        // Middle and the floor at -1, but not the trigger, which ends at 1.1.
        var names = w.Physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f).Select(c => c.Object.Name).ToArray();
        Assert.Equal(new[] { "Near", "Middle", "Floor" }, names);
        // Unlike Linecast, this query includes triggers by default; the next check switches them
        // off. The mask leaves just layer 0.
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
        // The first triangle is valid. The second refers to vertex 9 although there are four, and
        // the third repeats one vertex and has no area.
        tris.indices.AddRange(new[] { 0, 1, 2, 0, 2, 9, 1, 1, 1 });
        floor.AddComponent<MeshCollider>().mesh = tris;
        // The good triangle covers the half of the square where z is greater than x, so (-1, 1)
        // lies on it.
        Assert.True(w.Physics.Raycast(new Vector3(-1, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        // The point (1, -1) lies in the other half, whose triangle was the faulty one, so the ray
        // must find nothing.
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
        // The ball falls onto the diagonal shared by the two triangles. It must still report a
        // single enter, because the mesh is one collider.
        var rec = w.Ball("Ball", new Vector3(0, 2, 0)).AddComponent<Reports>();
        w.Steps(100);
        Assert.Equal(1, rec.Enters);
        Assert.InRange(rec.Object.Transform.Position.Y, 0.45f, 0.55f);
    }
}

/// <summary>
/// Compares by distance, for results that go through many simulation steps and can't be expected to
/// match to the last digit.
/// </summary>
sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal values need equal hash codes, and with a tolerance no hash of the coordinates could
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public static class PhysicsConvertTests
{
    /// <summary>
    /// Three decimals remove tiny simulation errors, so that the compound and motion tests can
    /// compare whole vectors with a plain Equal.
    /// </summary>
    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
