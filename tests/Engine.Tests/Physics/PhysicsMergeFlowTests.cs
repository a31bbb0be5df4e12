/*
 * Plays through a merge as a game would do it: two fruits touch, a contact handler clones a bigger
 * one between them, and both old ones are destroyed. Both fruits run the same handler, so it must
 * choose one of them to do the cloning. The test drives whole frames of two steps, so the new
 * fruit can already be simulated in the frame in which it was made.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class PhysicsMergeFlowTests
{
    /// <summary>Two touching fruits: the one with the larger coordinate sum makes the next one between them; both go.</summary>
    sealed class Fruit : Component
    {
        public SceneObject? next;
        /// <summary>
        /// Shared by all fruits, so the test sets it to 0 before it starts stepping.
        /// </summary>
        public static int Made;
        protected internal override void OnContactEnter(Contact c)
        {
            if (c.Other.GetComponent<Fruit>() is not { } other) return;
            var me = Transform.Position;
            var them = c.Other.Transform.Position;
            // Only one side can have the strictly larger sum. Here B, near x = 0.5, wins over A,
            // near -0.5.
            if (me.X + me.Y + me.Z > them.X + them.Y + them.Z && next != null)
            {
                var made = Clone(next, (me + them) * 0.5f, Quaternion.Identity);
                made.GetComponent<Body>()!.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
                made.GetComponent<Body>()!.AddTorque(new Vector3(1, 2, 3), ForceMode.Force);
                Made++;
            }
            Destroy(c.Other);
            Destroy(Object);
        }
    }

    [Fact]
    public void Two_fruits_that_touch_become_one_that_hops_up_unpushed()
    {
        using var w = new World();
        w.Physics.Gravity = Vector3.Zero;
        // The detached template is not among the world's objects, so the search for "Big" below
        // finds only the clone.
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
        for (int i = 0; i < 40 && Fruit.Made == 0; i++) w.Frame(2 * GameClock.FixedStep);
        Assert.Equal(1, Fruit.Made);
        w.Frame(2 * GameClock.FixedStep);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        var made = w.Objects.Single(o => o.Name == "Big");
        var v = made.GetComponent<Body>()!.Velocity;
        // Any push from the old fruits would show as sideways speed or as a rise other than 3.
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(3f, v.Y, 3);
        Assert.NotEqual(Vector3.Zero, made.GetComponent<Body>()!.AngularVelocity);
    }
}
