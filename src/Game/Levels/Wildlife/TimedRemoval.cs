using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Removes its object a while after it appears: bursts, puffs and debris that have had their moment.</summary>
public class TimedRemoval : Component
{
    [AtLeast(0)] public float seconds = 3f;

    protected override void OnStarted() => CallLater(nameof(Remove), seconds);

    [CalledLater]
    void Remove() => Destroy(Object);
}
