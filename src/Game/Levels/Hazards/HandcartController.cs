using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A hand cart: every hard hit (at most one a second) spills <see cref="item"/>; the hit that wears it out sends it
/// rolling off along its forward axis, faster at every push, and three seconds later it blows up.
/// </summary>
public class HandcartController : Component
{
    [AtLeast(0)] public float health = 10f;
    public float speed = 2f;
    public SceneObject? item;
    [AtLeast(0)] public float collisionForce = 10f;
    public ParticleEffect? forwardParticles;
    public SceneObject? deathParticles;
    bool cooldown;

    public bool IsCoolingDown => cooldown;

    protected override void OnStarted() => HazardFigures.Show(World);

    protected override void OnContactEnter(Contact contact) => Struck(contact.RelativeVelocity.Length());

    /// <summary>A strike at this relative speed.</summary>
    internal void Struck(float relativeSpeed)
    {
        if (relativeSpeed < collisionForce || cooldown || IsDestroyRequested) return;
        SoundManager.Instance?.PlayCallAudio(0);
        cooldown = true;
        StartRoutine(Cooldown());
        health -= 1;
        if (health <= 0)
        {
            StartRoutine(MoveForward());
            if (forwardParticles.IsAlive()) forwardParticles!.Play();
            CallLater("Die", 3f);
            return;
        }
        if (item == null)
        {
            Log.Error($"{Object.Path} (HandcartController).item is not set");
            return;
        }
        BreakableProp.Kick(this, item, 0f, 3f);
    }

    public IEnumerator Cooldown()
    {
        yield return Wait.Seconds(1f);
        cooldown = false;
    }

    public IEnumerator MoveForward()
    {
        var body = GetComponent<Body>();
        while (true)
        {
            body?.AddForce(Transform.Forward * speed, ForceMode.VelocityChange);
            yield return Wait.Seconds(0.1f);
        }
    }

    [CalledLater]
    public void Die()
    {
        if (IsDestroyRequested) return;
        if (deathParticles != null) Clone(deathParticles, Transform.Position, Transform.Rotation);
        SoundManager.Instance?.PlayAdvancedSound(5);
        HazardFigures.Exploded(World);
        Destroy(Object);
    }
}
