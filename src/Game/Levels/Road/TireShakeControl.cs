using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>One tire: bounces (its feedback player) when something hits it, or when the truck jolts on it.</summary>
public class TireShakeControl : Component
{
    public FeedbackPlayer? TireShakeFeedback;

    protected override void OnContactEnter(Contact contact) => Shake();

    /// <summary>Bound to controls or animation events; the truck's jolts start the feedback directly.</summary>
    public void Shake()
    {
        if (TireShakeFeedback.IsAlive()) TireShakeFeedback!.Play();
    }
}
