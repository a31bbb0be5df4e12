using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Moves the camera's target up and down the world's y axis with vertical drags while the aim pad is not held.</summary>
public class Targetmovement : Component
{
    float Y = 0;
    public float sensitivityY = 1;
    // Follows drags while true.
    public bool Lock = true;

    /// <summary>The target's height, as drags leave it (tests place it directly).</summary>
    internal float Height { get => Y; set => Y = Math.Clamp(value, -0.5f, 3f); }

    /// <summary>The aim pad is held: ignore drags.</summary>
    public void AddLock() => Lock = false;

    /// <summary>The aim pad was released: follow drags again.</summary>
    public void AddUnLock() => Lock = true;

    protected override void OnFrame()
    {
        float dy = Input.TouchCount > 0 && Lock ? Input.GetTouch(0).DeltaPosition.Y : 0;
        Y = Math.Clamp(Y - dy * sensitivityY, -0.5f, 3f);
        Transform.Position = new Vector3(0, Y, 0);
    }
}
