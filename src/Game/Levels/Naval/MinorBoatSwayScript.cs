using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A small decorative boat that rocks for as long as it exists.</summary>
public class MinorBoatSwayScript : SwayingShip
{
    protected override void OnStarted()
    {
        TakeRestPose();
        StartRoutine(SwayCoroutine());
    }
}
