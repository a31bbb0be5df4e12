/*
 * Supplies the physics tests with a recording component, short builders for boxes and balls, a way
 * to run fixed steps, and a vector comparer with a tolerance. A test builds its objects with Box
 * and Ball, adds Reports to the one it watches, calls Steps, and then reads the counters and lists
 * that the engine's callbacks filled.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

/// <summary>Writes down every report it receives.</summary>
sealed class Reports : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Vector3> EnterVelocities = new();
    public readonly List<Contact> Seen = new();
    /// <summary>
    /// Receives the other collider on enter and again on exit, so one full pass through a trigger
    /// leaves two entries.
    /// </summary>
    public readonly List<Collider> TriggerOthers = new();
    public readonly List<Collider> ContactColliders = new();
    public Action<Reports, Contact>? onEnter;
    public int Enters, Stays, Exits, TriggerEnters, TriggerStays, TriggerExits;

    protected internal override void OnContactEnter(Contact c)
    {
        Enters++;
        Lines.Add($"enter {c.Other.Name}");
        EnterVelocities.Add(c.RelativeVelocity);
        ContactColliders.Add(c.Collider);
        foreach (var p in c.Points) Assert.Same(c.Collider, p.ThisCollider);
        // Runs last, so a handler that changes the world finds this touch already counted and
        // written down.
        onEnter?.Invoke(this, c);
    }
    /// <summary>
    /// Stays are counted but left out of Lines, which thus holds just the beginnings and ends of
    /// touches, in order.
    /// </summary>
    protected internal override void OnContactStay(Contact c) => Stays++;
    protected internal override void OnContactExit(Contact c) { Exits++; Lines.Add($"exit {c.Other.Name}"); }
    protected internal override void OnTriggerEnter(Collider other) { TriggerEnters++; TriggerOthers.Add(other); Lines.Add($"trigger enter {other.Object.Name}"); }
    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;
    protected internal override void OnTriggerExit(Collider other) { TriggerExits++; TriggerOthers.Add(other); Lines.Add($"trigger exit {other.Object.Name}"); }
}

static class Scene
{
    /// <summary>
    /// Each frame lasts one fixed step, so n frames stand for n physics steps.
    /// </summary>
    public static void Steps(this World w, int n) => TestFrames.Run(w, n, GameClock.FixedStep);

    /// <summary>
    /// Adds no Body, so the box is a fixed collider that stays where it is put.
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

    public static Body Body(this SceneObject o) => o.GetComponent<Body>()!;
}

/// <summary>
/// Two vectors match when at most the tolerance apart. Matching vectors must share a hash code, and
/// nearness gives no way to sort them into buckets, hence the constant.
/// </summary>
sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
