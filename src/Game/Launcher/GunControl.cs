using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The turret: follows drags while the aim pad is held (pitch on itself, yaw on its parent) and returns to neutral on release.</summary>
public class GunControl : Component
{
    public float sensitivity = 1;
    public Vector2 gunLook = Vector2.Zero;
    // 0 or 1: multiplies the drag.
    public int Lock = 0;

    /// <summary>The aim pad is held: follow drags.</summary>
    public void AddLock() => Lock = 1;

    /// <summary>The aim pad was released: stop and return to neutral.</summary>
    public void AddUnLock()
    {
        Lock = 0;
        gunLook = Vector2.Zero;
    }

    protected override void OnFrame()
    {
        var drag = Input.TouchCount > 0 ? Input.GetTouch(0).DeltaPosition : Vector2.Zero;
        gunLook += drag * sensitivity * Lock;
        Transform.LocalRotation = Rotations.AngleAxis(-gunLook.Y, Vector3.UnitX);
        if (Transform.Parent != null) Transform.Parent.LocalRotation = Rotations.AngleAxis(gunLook.X, Vector3.UnitY);
    }
}
