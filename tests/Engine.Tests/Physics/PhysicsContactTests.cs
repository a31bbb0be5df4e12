/*
 * Checks which contact and trigger reports reach which object, how often and in what order. A test
 * sets up colliders, adds a Reports component to each object it listens to, steps the world and
 * then reads the recorded lines, counts and velocities. Reports are added before the stepping that
 * should produce them. Several tests change the scene halfway, by hiding, destroying, waking or
 * rebuilding, and check that nothing is lost or told twice.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class PhysicsContactTests
{
    /// <summary>
    /// The ball's lowest point starts h above the ground, so it lands at the square root of 2gh:
    /// about 3.13 for 0.5, 6.26 for 2 and 9.90 for 5. The 5 % margin allows for motion in fixed
    /// steps.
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
        // Comparing the whole list also rules out a second landing line after a bounce.
        Assert.Equal(new[] { "enter Ground" }, rec.Lines);
        float expected = MathF.Sqrt(2 * 9.81f * h);
        // The ground is static: the relative velocity is the ground's as seen from the ball, pointing up.
        Assert.InRange(rec.EnterVelocities[0].Length(), expected * 0.95f, expected * 1.05f);
        Assert.True(rec.EnterVelocities[0].Y > 0);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Each side sees the other's velocity minus its own: for A that is -2 - 2 = -4, for B it is 2
    /// + 2 = 4.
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
        // The normals are kept from inside the handlers, since the contact is handed over only
        // there.
        ra.onEnter = (_, c) => normalA = c.Points[0].Normal;
        rb.onEnter = (_, c) => normalB = c.Points[0].Normal;
        a.Body().Velocity = new Vector3(2, 0, 0);
        b.Body().Velocity = new Vector3(-2, 0, 0);
        // The surfaces are 1 apart and close at 4 per second, so they meet after about 13 steps.
        w.Steps(40);
        Assert.Equal(1, ra.Enters);
        Assert.Equal(1, rb.Enters);
        Assert.Equal(-4, ra.EnterVelocities[0].X, 2);
        Assert.Equal(4, rb.EnterVelocities[0].X, 2);
        // Each normal points from the other collider towards its own.
        Assert.True(normalA.X < -0.9f, $"A normal {normalA}");
        Assert.True(normalB.X > 0.9f, $"B normal {normalB}");
    }

    /// <summary>
    /// The zone reaches from -0.5 to 0.5, so the ball of radius 0.25 overlaps it while its centre
    /// is between 0.75 and -0.75. That lasts roughly ten steps, which leaves room for stay reports
    /// between enter and exit.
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
        // Counts cannot be negative, so a zero sum means that neither side got a solid contact.
        Assert.Equal(0, zoneRec.Enters + ballRec.Enters);
    }

    /// <summary>
    /// The cannon has no body of its own, so its trigger belongs to the ship's body and both
    /// objects are told. The fruit falls through the trigger first and then lands on the hull,
    /// which fixes the order of the lines.
    /// </summary>
    [Fact]
    public void A_trigger_on_a_child_of_a_moving_body_tells_its_own_object_and_the_body_object()
    {
        using var w = new World();
        var ship = w.CreateObject("Ship");
        var hull = ship.AddComponent<BoxCollider>();
        hull.size = new Vector3(4, 0.5f, 4);
        ship.AddComponent<Body>().isKinematic = true;
        var shipRec = ship.AddComponent<Reports>();
        var cannon = w.CreateObject("Cannon", ship.Transform);
        cannon.Transform.LocalPosition = new Vector3(0, 2, 0);
        cannon.AddComponent<BoxCollider>().isTrigger = true;
        var cannonRec = cannon.AddComponent<Reports>();
        // With radius 0.2 it leaves the trigger, whose bottom is at 1.5, when its centre passes
        // 1.3, well before it rests on the hull at 0.45.
        var fruit = w.Ball("Fruit", new Vector3(0, 4, 0), radius: 0.2f);
        var fruitRec = fruit.AddComponent<Reports>();
        w.Steps(100);
        Assert.Equal(new[] { "trigger enter Fruit", "trigger exit Fruit" }, cannonRec.Lines);
        Assert.Equal(new[] { "trigger enter Fruit", "trigger exit Fruit", "enter Fruit" }, shipRec.Lines);
        // The fruit is told the object that holds the collider: Cannon for the trigger, Ship for
        // the hull.
        Assert.Equal(new[] { "trigger enter Cannon", "trigger exit Cannon", "enter Ship" }, fruitRec.Lines);
    }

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
        // The ball has to be known as inside before it goes, or there would be no exit to report.
        w.Steps(3);
        Assert.Equal(1, rec.TriggerEnters);
        switch (how)
        {
            case "destroy": ball.Destroy(); break;
            case "hide": ball.SetActive(false); break;
            default: ball.GetComponent<SphereCollider>()!.DestroyComponent(); break;
        }
        // The ball never moves out, so the exit can come only from its removal.
        w.Steps(5);
        Assert.Equal(1, rec.TriggerExits);
        Assert.Equal(1, rec.TriggerEnters);
        var left = rec.TriggerOthers[^1];
        Assert.Same(ball, left.Object);
        // The reported collider still leads to the ball in all three cases, but only a hidden one
        // is still alive.
        Assert.Equal(how == "hide", left.IsAlive());
    }

    /// <summary>
    /// The sweeper goes down from 5 to -5 in steps of 0.1, passing over balls that are asleep and
    /// do not move themselves. Overlap must therefore be found through the trigger's movement.
    /// </summary>
    [Fact]
    public void A_kinematic_trigger_moved_by_code_collects_sleeping_bodies()
    {
        using var w = new World();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var sweeper = w.Box("Sweeper", new Vector3(0, 5, 0), new Vector3(10, 1, 10), trigger: true);
        sweeper.AddComponent<Body>().isKinematic = true;
        var rec = sweeper.AddComponent<Reports>();
        var balls = Enumerable.Range(0, 3).Select(i => w.Ball("Ball" + i, new Vector3(i * 2 - 2, 0.5f, 0))).ToList();
        w.Steps(150);
        Assert.All(balls, b => Assert.True(b.Body().IsSleeping));
        for (int i = 0; i < 100; i++)
        {
            sweeper.Transform.Position += new Vector3(0, -0.1f, 0);
            w.Steps(1);
        }
        // The sweeper also passes through the static ground, so exactly three enters means that
        // the ground is not counted.
        Assert.Equal(3, rec.TriggerEnters);
        Assert.Equal(3, rec.TriggerExits);
        // A trigger does not push, so the balls are still at their resting height.
        Assert.All(balls, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f));
    }

    /// <summary>
    /// Both reports of one touch must arrive even if the first handler takes away the objects that
    /// the second one concerns. The test holds for whichever side is called first.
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
            // In the destroy cases each handler removes both balls, so the second one to run
            // repeats the removal on balls that are already going.
            ra.onEnter = (_, _) => { stepA = w.Physics.StepCount; Remove(a); if (how != "hide") Remove(b); };
            rb.onEnter = (_, _) => { stepB = w.Physics.StepCount; Remove(b); if (how != "hide") Remove(a); };
            a.Body().Velocity = new Vector3(3, 0, 0);
            b.Body().Velocity = new Vector3(-3, 0, 0);
            w.Steps(30);
            // Handlers that never ran would leave -1 on both sides, and the comparison of steps
            // alone would then pass.
            Assert.True(stepA > 0, how);
            Assert.Equal(stepA, stepB);
            Assert.Equal(1, ra.Enters);
            Assert.Equal(1, rb.Enters);
        }
    }

    /// <summary>
    /// An exception in A's handler must neither stop the step nor keep B from its report. It has to
    /// show up as one error in the log.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_other_reports_still_arrive()
    {
        using var w = new World();
        // Capturing starts before the steps, because the error is logged during them.
        using var log = w.Log.Capture();
        w.Physics.Gravity = Vector3.Zero;
        var a = w.Ball("A", new Vector3(-1, 0, 0), gravity: false);
        var b = w.Ball("B", new Vector3(1, 0, 0), gravity: false);
        var ra = a.AddComponent<Reports>();
        var rb = b.AddComponent<Reports>();
        ra.onEnter = (_, _) => throw new InvalidOperationException("boom");
        a.Body().Velocity = new Vector3(3, 0, 0);
        w.Steps(30);
        Assert.Equal(1, rb.Enters);
        Assert.Single(log.Texts(LogLevel.Error), t => t.Contains("boom"));
    }

    /// <summary>
    /// Runs once with each object hidden by itself and once with their parent hidden, which must
    /// have the same effect on the colliders.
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
        // The ground's underside is at -1, so a centre below that has gone right through. Free
        // fall for 1.2 s takes the ball to about -3.
        Assert.True(ballRec.Object.Transform.Position.Y < -1);
        Assert.Equal(0, ballRec.Enters + ballRec.TriggerEnters + zoneRec.TriggerEnters);

        // Shown again: a new ball lands on the ground.
        if (hideParent) holder.SetActive(true);
        else { ground.SetActive(true); zone.SetActive(true); }
        // The first ball is already below the ground, so a new one is needed to test the colliders
        // that have come back.
        var second = w.Ball("Second", new Vector3(0, 4, 0)).AddComponent<Reports>();
        w.Steps(100);
        Assert.Equal(1, second.Enters);
        Assert.Equal(1, second.TriggerEnters);
        Assert.InRange(second.Object.Transform.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>
    /// First the pieces act as one body and only the parent hears the contacts. Then one piece gets
    /// its own body, and its collider and reports move over to it.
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
            // The centres are at -1.2, 0 and 1.2, so the unit boxes keep gaps of 0.2 and the outer
            // two are 2.4 apart.
            piece.Transform.LocalPosition = new Vector3(i * 1.2f - 1.2f, 0, 0);
            piece.AddComponent<BoxCollider>();
            // These recorders must stay silent for as long as the pieces belong to the parent's
            // body.
            piece.AddComponent<Reports>();
            pieces.Add(piece);
        }
        var body = storey.AddComponent<Body>();
        w.Steps(60);
        // The storey fell as one: the pieces kept their places relative to each other.
        Assert.InRange(storey.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(2.4f, Vector3.Distance(pieces[0].Transform.Position, pieces[2].Transform.Position), 3);
        // One enter for each piece that touches the ground, not one for the whole body.
        Assert.Equal(3, parentRec.Enters);
        Assert.Equal(3, parentRec.ContactColliders.Distinct().Count());
        Assert.All(pieces, p => Assert.Equal(0, p.GetComponent<Reports>()!.Enters));
        Assert.All(pieces, p => Assert.Same(body, p.GetComponent<Collider>()!.AttachedBody));

        // Lift the storey kinematically, then give the last piece a body: it falls alone, hearing its own landing.
        body.isKinematic = true;
        storey.Transform.Position = new Vector3(0, 3, 0);
        w.Steps(2);
        var loose = pieces[2];
        var own = loose.AddComponent<Body>();
        w.Steps(80);
        Assert.Same(own, loose.GetComponent<Collider>()!.AttachedBody);
        Assert.Same(body, pieces[0].GetComponent<Collider>()!.AttachedBody);
        Assert.InRange(loose.Transform.Position.Y, 0.45f, 0.55f);
        // The kinematic storey stays at 3, so the piece falls without it although it is still its
        // child.
        Assert.Equal(3f, storey.Transform.Position.Y, 3);
        // This recorder stood at 0 after the first landing, so its single enter comes from the
        // fall on its own.
        Assert.Equal(1, loose.GetComponent<Reports>()!.Enters);
    }

    /// <summary>
    /// Sleeping must not end a contact, and waking must not begin it again.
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
        // The second ball falls on the sleeping one and wakes it.
        w.Ball("High", new Vector3(0.1f, 3, 0));
        w.Steps(150);
        Assert.Contains("enter High", rec.Lines);
        // Still one ground line in the whole log, after both the sleep and the hit.
        Assert.Equal(new[] { "enter Ground" }, rec.Lines.Where(l => l.EndsWith("Ground")));
    }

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
        // The crate's top is 0.5 above its centre and the lid is 0.5 tall, so at 0.75 it sits
        // exactly on top. It leaves the crate's contact with the ground as it was.
        lid.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        lid.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
        w.Steps(30);
        Assert.Equal(1, rec.Enters);
        // A rebuild that dropped the contact and found it again would show here as an exit and
        // above as a second enter.
        Assert.Equal(0, rec.Exits);
    }
}
