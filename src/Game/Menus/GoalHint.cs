using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The one-line goal shown when a level starts; it goes with the first launch, once the player has begun.</summary>
public class GoalHint : Component
{
    protected override void OnStarted() => Listen(qel_LineRender.OnShoot, Hide, Lifetime.FirstCall);

    void Hide() => Object.SetActive(false);
}
