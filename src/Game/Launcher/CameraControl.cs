using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The orbit camera: horizontal drags turn it around its target, vertical drags change its elevation and move
/// the target object up or down, both smoothed. Touches on the ignored screen element move nothing. It
/// freezes while the aim pad is held, and when the game ends until the pad is released once more.
/// </summary>
public class CameraControl : Component
{
    // 相机参数
    public float radius = 10;
    public SceneObject? target;
    public Vector3 offset = Vector3.Zero;
    public float sensitivityX = 1;
    public float sensitivityY = 1;
    // 目标物体移动
    public SceneObject? TargetObject;
    public float TargetSensitivityY = 1;
    public Vector2 yRange = new(-0.5f, 3f);
    public bool maintainRelativePosition = true;
    public float positionLerp = 0.2f;
    // 操作设置
    public UiElement? ignoreRectTransform;
    public bool Lock = true;
    public float angleX = 0;
    public float angleY = 10;
    public float Y = 0;
    Vector3 _targetPosition;
    SceneObject? _targetTransform;
    Vector3 _originalOffset;
    bool _dragOnUi;

    /// <summary>The aim pad is held: freeze.</summary>
    public void AddLock() => Lock = false;

    /// <summary>The aim pad was released: follow drags again.</summary>
    public void AddUnLock() => Lock = true;

    protected override void OnStarted()
    {
        _targetTransform = TargetObject;
        if (_targetTransform != null)
        {
            _targetPosition = _targetTransform.Transform.Position;
            if (maintainRelativePosition && _targetTransform.Transform.Parent != null)
                _originalOffset = _targetTransform.Transform.LocalPosition;
        }
        Listen(qel_GameManager.OnGameOver, GameOver, Lifetime.FirstCall);
    }

    void GameOver()
    {
        Lock = false;
    }

    protected override void OnFrame()
    {
        float dx = 0, dy = 0;
        // A drag that starts on a panel, a button or any other control belongs to it, not to the camera behind.
        if (Input.PointerWentDown) _dragOnUi = World.Ui.IsPointerOverUi;
        if (Input.TouchCount > 0 && Lock)
        {
            var touch = Input.GetTouch(0);
            if (ignoreRectTransform.IsAlive() && ignoreRectTransform.ContainsScreenPoint(touch.Position)) return;
            if (!_dragOnUi)
            {
                dx = touch.DeltaPosition.X;
                dy = touch.DeltaPosition.Y;
            }
        }

        Y = Math.Clamp(Y - dy * TargetSensitivityY, yRange.X, yRange.Y);

        if (_targetTransform.IsAlive())
        {
            var parent = _targetTransform.Transform.Parent;
            if (maintainRelativePosition && parent != null)
            {
                var desired = parent.Position + _originalOffset + new Vector3(0, Y, 0);
                float k = Math.Clamp(positionLerp * Time.DeltaTime * 60f, 0f, 1f);
                _targetPosition += (desired - _targetPosition) * k;
            }
            else _targetPosition.Y = Y;
            _targetTransform.Transform.Position = _targetPosition;
        }

        angleX = (angleX - dx * sensitivityX) % 360f;
        angleY = Math.Clamp(angleY - dy * sensitivityY, -5f, 20f);

        if (!target.IsAlive()) return;
        var orbit = OrbitPosition(target.Transform.Position + offset, radius, angleX, angleY);
        float s = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        Transform.Position += (orbit - Transform.Position) * s;
        Transform.LookAt(target.Transform);
    }

    internal static Vector3 OrbitPosition(Vector3 centre, float radius, float angleX, float angleY)
    {
        float ax = angleX * (MathF.PI / 180f), ay = angleY * (MathF.PI / 180f);
        return centre + radius * new Vector3(MathF.Cos(ay) * MathF.Cos(ax), MathF.Sin(ay), MathF.Cos(ay) * MathF.Sin(ax));
    }
}
