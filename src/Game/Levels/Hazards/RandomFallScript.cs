/*
 * Drops a randomly picked object where a collider enters the trigger, one drop per rest period.
 * OnTriggerEnter hands the collider to Entered, which clears canFall, plays the effects, clones
 * the pick and schedules canFallTrigger to set canFall again.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A trigger (a tree's crown, say) that drops one of <see cref="fallObject"/> where something passes through it, then rests for <see cref="triggerInterval"/>.</summary>
public class RandomFallScript : Component
{
    /// <summary>
    /// A null entry is a valid pick: nothing drops, yet the rest period still runs.
    /// </summary>
    public SceneObject?[] fallObject = Array.Empty<SceneObject?>();
    public ParticleEffect? fallEffect;
    public FeedbackPlayer? feedback;
    [AtLeast(0)] public float triggerInterval = 1f;
    bool canFall = true;

    public bool CanFall => canFall;

    protected override void OnTriggerEnter(Collider other) => Entered(other);

    internal void Entered(Collider other)
    {
        if (!canFall) return;
        SoundManager.Instance?.PlayCallAudio(1);
        canFall = false;
        var at = other.Transform;
        if (fallEffect.IsAlive())
        {
            Log.Info("掉落特效");
            fallEffect!.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            fallEffect.Play();
        }
        if (feedback.IsAlive()) feedback!.Play();
        if (fallObject.Length == 0) Log.Error($"{Object.Path} (RandomFallScript).fallObject is empty: nothing to drop");
        else if (fallObject[ActorRandom.Range(0, fallObject.Length)] is { } drop) Clone(drop, at.Position, Quaternion.Identity);
        // Reached even when nothing dropped, otherwise canFall would stay false. The method is
        // named by string, so rename both together.
        CallLater("canFallTrigger", triggerInterval);
    }

    [CalledLater]
    public void canFallTrigger() => canFall = true;
}
