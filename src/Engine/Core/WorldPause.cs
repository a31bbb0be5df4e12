namespace FruitVolley.Engine;

/// <summary>
/// On a UI object: it and everything below it stand still while the world is paused, like the scene around them
/// (a score bar and its animations), where the rest of the UI keeps running.
/// </summary>
public sealed class StandsStillInPause : Component { }

/// <summary>
/// The world's pause (reach it as <c>world.Pause</c>), held by whoever opened something that stops play (a
/// question, a card, a settings panel) and released when it closes; it pauses while anyone holds it. While
/// paused, in each frame: no physics steps run (nor the per-step updates); and the components of the scene
/// stand still: no frame or late updates, their routines and delayed calls wait, their waits do not run down
/// (each paused frame moves their deadlines on by the frame's time), feedback timelines on them hold. What keeps
/// running: objects kept across scenes (the managers of the whole run) and everything under a canvas (the UI,
/// so the panel that paused can animate and be pressed), except what is at or below a
/// <see cref="StandsStillInPause"/>. Game time itself goes on. A scene change ends every hold.
/// </summary>
public sealed class WorldPause
{
    readonly List<object> _holders = new();

    public bool IsPaused => _holders.Count > 0;

    /// <summary>Pauses until <paramref name="holder"/> releases it (holding twice counts once).</summary>
    public void Hold(object holder)
    {
        if (!_holders.Contains(holder)) _holders.Add(holder);
    }

    public void Release(object holder) => _holders.Remove(holder);

    public bool IsHeldBy(object holder) => _holders.Contains(holder);

    internal void ReleaseAll() => _holders.Clear();

    /// <summary>A destroyed component holds nothing: its panel went with it.</summary>
    internal void DropDestroyedHolders()
    {
        for (int i = _holders.Count - 1; i >= 0; i--)
            if (_holders[i] is Component c && c.IsDestroyed) _holders.RemoveAt(i);
    }

    /// <summary>Whether <paramref name="c"/> stands still now.</summary>
    public bool StandsStill(Component c)
    {
        if (_holders.Count == 0) return false;
        var obj = c._object;
        if (obj == null || obj.KeptAcrossScenes) return false;
        // Up to the first canvas (UI: runs) or marker (stands still); no canvas at all is the scene.
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is StandsStillInPause) return true;
                if (comps[i] is Canvas) return false;
            }
        }
        return true;
    }
}
