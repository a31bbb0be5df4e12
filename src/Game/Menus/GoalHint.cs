using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The one-line goal shown when a level starts; it goes with the first launch, once the player has begun.</summary>
public class GoalHint : Component
{
    protected override void OnStarted() => Listen(qel_LineRender.OnShoot, Hide);

    void Hide()
    {
        Unlisten(qel_LineRender.OnShoot, Hide);
        Object.SetActive(false);
    }
}
