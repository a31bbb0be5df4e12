using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The broken stake a post leaves behind: its splinters fly when it appears.</summary>
public class WoodenStake : Component
{
    public ParticleEffect? Damage;

    protected override void OnEnabled()
    {
        if (Damage.IsAlive()) Damage!.Play();
    }

    /// <summary>Removes the splinter effect (an animation event may call it once they have settled).</summary>
    public void DestroyB() => Destroy(Damage);
}
