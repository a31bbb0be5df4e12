using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The detection list that foxes and fruit trackers keep from their trigger volume's enter and leave reports.</summary>
static class FruitDetection
{
    /// <summary>The fruit object a trigger report is about, when it is a live fruit of an accepted kind.</summary>
    public static SceneObject? Accepts(Collider other, FruitType min, FruitType max)
    {
        var obj = other.AttachedBody?.Object ?? other.Object;
        if (!obj.CompareTag("Fruit")) return null;
        var fruit = obj.GetComponent<Talvo_Fruit>();
        if (!fruit.IsAlive()) return null;
        return fruit!.fruitType >= min && fruit.fruitType <= max ? obj : null;
    }

    /// <summary>
    /// Takes the first entry of a leaving fruit off the list; true when one was there. A collider that leaves
    /// because it was removed (a fruit picked up, or destroyed) does not count as leaving: its entry stays until the
    /// fruit itself is gone, as the hunters expect.
    /// </summary>
    public static bool Leaves(Collider other, List<SceneObject> detect)
    {
        if (!other.IsAlive() || other.IsDestroyRequested || !other.Enabled) return false;
        var obj = other.AttachedBody?.Object ?? other.Object;
        return detect.Remove(obj);
    }

    /// <summary>Drops the destroyed entries, then the nearest remaining fruit; the earliest entry wins a tie.</summary>
    public static SceneObject? Nearest(List<SceneObject> detect, Vector3 from, out float distance)
    {
        detect.RemoveAll(static o => !o.IsAlive());
        SceneObject? nearest = null;
        distance = float.PositiveInfinity;
        foreach (var fruit in detect)
        {
            float d = Vector3.Distance(from, fruit.Transform.Position);
            if (d < distance) { distance = d; nearest = fruit; }
        }
        return nearest;
    }
}
