using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The broken stake a post leaves behind: its splinters fly when it appears.</summary>
public class WoodenStake : Component
{
    public ParticleEffect? Damage;

    // Once: a stake shown again after being hidden does not splinter a second time.
    protected override void OnStarted()
    {
        if (Damage.IsAlive()) Damage!.Play();
    }

    /// <summary>Removes the splinter effect (an animation event may call it once they have settled).</summary>
    public void DestroyB() => Destroy(Damage);
}
