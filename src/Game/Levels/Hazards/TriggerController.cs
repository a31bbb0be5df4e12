using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A trigger that answers everything entering it with a sound, a sway (trees) and an effect.</summary>
public class TriggerController : Component
{
    // Feed组件
    public FeedbackPlayer? TreesSway;
    // 特效
    public ParticleEffect? explosion;

    protected override void OnTriggerEnter(Collider other)
    {
        SoundManager.Instance?.PlayCallAudio(1);
        if (TreesSway.IsAlive()) TreesSway!.Play();
        if (explosion.IsAlive()) explosion!.Play();
    }
}
