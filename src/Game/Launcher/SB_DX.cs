using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The plain orbit camera: like <see cref="CameraControl"/> but placed directly, with no smoothing, and it ignores
/// touches below and left of the ignored element's pivot.
/// </summary>
public class SB_DX : Component
{
    public float radius = 10;
    public SceneObject? target;
    public Vector3 offset = Vector3.Zero;
    public float sensitivityX = 1;
    public float sensitivityY = 1;
    public float angleX = 0;
    public float angleY = 10;
    public bool Lock = true;
    public float Y = 0;
    public SceneObject? TargetObject;
    public float TargetSensitivityY = 1;
    public UiElement? ignoreRectTransform;

    /// <summary>The aim pad is held: freeze.</summary>
    public void AddLock() => Lock = false;

    /// <summary>The aim pad was released: follow drags again.</summary>
    public void AddUnLock() => Lock = true;

    protected override void OnStarted()
    {
        Listen(qel_GameManager.OnGameOver, GameOver, Lifetime.FirstCall);
    }

    void GameOver()
    {
        Lock = false;
    }

    protected override void OnFrame()
    {
        float dx = 0, dy = 0;
        bool following = Input.TouchCount > 0 && Lock;
        if (following)
        {
            var touch = Input.GetTouch(0);
            dx = touch.DeltaPosition.X;
            dy = touch.DeltaPosition.Y;
            if (ignoreRectTransform.IsAlive())
            {
                var pivot = ignoreRectTransform.Transform.Position;
                if (touch.Position.X <= pivot.X && touch.Position.Y <= pivot.Y) return;
            }
        }

        Y = Math.Clamp(Y - dy * TargetSensitivityY, -0.5f, 3f);
        if (TargetObject.IsAlive()) TargetObject.Transform.Position = new Vector3(0, Y, 0);

        angleX = (angleX - dx * sensitivityX) % 360f;
        angleY = Math.Clamp(angleY - dy * sensitivityY, -5f, 20f);

        if (!target.IsAlive()) return;
        Transform.Position = CameraControl.OrbitPosition(target.Transform.Position + offset, radius, angleX, angleY);
        Transform.LookAt(target.Transform);
    }
}
