using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Starts the object's particle effect every time the object is shown (a fire lit on a ship, a shell's trail).</summary>
public class PlayOnShow : Component
{
    protected override void OnEnabled() => GetComponent<ParticleEffect>()?.Play();
}
