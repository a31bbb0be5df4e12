using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Removes its object a while after it appears (a burst effect that has played out).</summary>
public class RemoveAfter : Component
{
    [AtLeast(0)] public float seconds = 2;

    protected override void OnStarted() => CallLater(nameof(Remove), seconds);

    [CalledLater]
    void Remove() => Object.Destroy();
}
