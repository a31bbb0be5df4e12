using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A wooden post: every hard enough hit knocks (sound, hit feedback, splinters) and, after
/// <see cref="TriggerCollisionCount"/> counted hits, the post breaks: a loose piece of wood flies up and a broken
/// stake half the post's size stands in its place.
/// </summary>
public class Tactical : Component
{
    public ParticleEffect? explosion;
    public SceneObject? childCount;
    public SceneObject? Wood;
    public SceneObject? WoodenStake;
    public Vector3 WoodenStakeScale;
    [AtLeast(0)] public float _triggerForce = 0.5f;
    int CollisionCount;
    [AtLeast(0)] public int TriggerCollisionCount = 10;
    // Cooldown
    [AtLeast(0)] public float CooldownDuration = 0.1f;
    // Bindings
    public SceneObject? ImpactPosition;
    // Feedbacks
    public FeedbackPlayer? ShootFeedback;
    public float _lastJumpStartedAt = -100f;

    public int Hits => CollisionCount;

    protected override void OnStarted() => HazardFigures.Show(World);

    protected override void OnContactEnter(Contact contact) => Struck(contact.RelativeVelocity.Length());

    /// <summary>A strike at this relative speed.</summary>
    internal void Struck(float relativeSpeed)
    {
        if (relativeSpeed < _triggerForce || IsDestroyRequested) return;
        SoundManager.Instance?.PlayCallAudio(1);
        CollisionDetected();
    }

    public virtual void CollisionDetected()
    {
        float now = Time.GameTime;
        if (!(now - _lastJumpStartedAt > CooldownDuration)) return;
        if (ShootFeedback.IsAlive()) ShootFeedback!.Play(ImpactPoint);
        _lastJumpStartedAt = now;
        if (explosion.IsAlive()) explosion!.Play();
        else Log.Error($"{Object.Path} (Tactical).explosion is not set");
        CollisionCount += 1;
        if (CollisionCount >= TriggerCollisionCount) Broken();
    }

    Vector3 ImpactPoint => ImpactPosition.IsAlive() ? ImpactPosition!.Transform.Position : Transform.Position;

    public void Broken()
    {
        if (IsDestroyRequested) return;
        var at = ImpactPoint;
        if (Wood != null) BreakableProp.Kick(this, Wood, at, 0.5f, 10f);
        if (WoodenStake != null)
        {
            var stake = Clone(WoodenStake, at, Transform.Rotation);
            // Without a renderer of its own the post has no size to give: the stake keeps its template's scale.
            if (GetComponent<MeshRenderer>() is { } look) stake.Transform.LocalScale = look.Bounds.Size * 0.5f;
            else Log.Error($"{Object.Path} (Tactical): no MeshRenderer on the post to size the stake by");
        }
        HazardFigures.PostBroken(World);
        Destroy(Object);
    }
}
