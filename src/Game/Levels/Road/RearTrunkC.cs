using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The truck bed. Whatever enters its trigger volume rides along as a child of the bed (so it keeps its place
/// while the truck moves and rocks) until it leaves the volume; a strong jolt throws every passenger up at once.
/// </summary>
public class RearTrunkC : Component
{
    const int TorqueRange = 100;

    public string validTag = "Pickup";
    /// <summary>Passengers a bed makes room for at the start: fruits landing in it mid-level allocate nothing.</summary>
    const int Passengers = 32;

    [RuntimeOnly] public readonly List<SceneObject> containedObjects = new(Passengers);

    protected override void OnStarted() => Transform.ReserveChildren(Transform.ChildCount + Passengers);

    protected override void OnTriggerEnter(Collider other) => Accept(other);
    protected override void OnTriggerExit(Collider other) => Release(other);

    public bool ShouldIgnoreCollision(Collider other)
    {
        if (other.isTrigger) return true;
        if (other.Object.CompareTag(validTag) || PassengerOf(other).CompareTag(validTag)) return true;
        return other.Object == Object;
    }

    /// <summary>True for an object that cannot ride: gone, hidden, or of another scene than the bed.</summary>
    public bool IsInvalidTransform(SceneObject? obj)
    {
        try
        {
            if (!obj.IsAlive() || obj!.IsDestroyRequested) return true;
            if (!obj.ActiveInHierarchy) return true;
            return SceneOf(obj) != SceneOf(Object);
        }
        catch (Exception)
        {
            return true;
        }
    }

    /// <summary>Objects made during play belong to the scene that is loaded; kept objects to none of them.</summary>
    int SceneOf(SceneObject obj)
    {
        if (obj.KeptAcrossScenes) return -2;
        return obj.SceneIndex >= 0 ? obj.SceneIndex : World.ActiveSceneIndex;
    }

    /// <summary>
    /// The object that rides: the one carrying the collider's body. A collider on a child of a body is part of
    /// that body, and moving the child alone would tear it out of its body.
    /// </summary>
    static SceneObject PassengerOf(Collider other)
    {
        var body = other.AttachedBody;
        return body.IsAlive() ? body!.Object : other.Object;
    }

    public void Accept(Collider other)
    {
        if (ShouldIgnoreCollision(other)) return;
        var passenger = PassengerOf(other);
        if (IsInvalidTransform(passenger)) return;
        passenger.Transform.SetParent(Transform, keepWorldPose: true);
        if (!containedObjects.Contains(passenger)) containedObjects.Add(passenger);
    }

    public void Release(Collider other)
    {
        if (ShouldIgnoreCollision(other)) return;
        var passenger = PassengerOf(other);
        // A passenger destroyed in the bed is already off its parent.
        if (!passenger.IsDestroyed) passenger.Transform.SetParent(null, keepWorldPose: true);
        containedObjects.Remove(passenger);
    }

    public void ThrowOutAll(float throwForce)
    {
        containedObjects.RemoveAll(IsInvalidTransform);
        foreach (var passenger in containedObjects)
        {
            // Left alone: a passenger without a body cannot be thrown.
            var body = passenger.GetComponent<Body>();
            if (body == null) continue;
            body.AddForce(Vector3.UnitY * throwForce, ForceMode.Impulse);
            int a = ActorRandom.Range(-TorqueRange, TorqueRange);
            int b = ActorRandom.Range(-TorqueRange, TorqueRange);
            body.AddTorque(Vector3.UnitY * a + Vector3.UnitX * b, ForceMode.Force);
            World.Report.Add(RoadFigures.ThrownByJolt);
        }
    }
}
