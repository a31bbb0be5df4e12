using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The orbit camera: horizontal drags turn it around its target, vertical drags change its elevation and move
/// the target object up or down, both smoothed. Touches on the ignored screen element move nothing. It
/// freezes while the aim pad is held, and when the game ends until the pad is released once more.
/// The camera is smoothed round the orbit's axis (its heading eases the short way round, its distance from the
/// axis and its height along a straight line), so a quick turn swings it round the diorama instead of cutting
/// across it; while the heading holds, the path is the plain straight line towards the orbit. It rises over solid scenery
/// in its way (<see cref="OrbitClearance"/>).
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
    // What the clearance added to the camera's position last frame: taken off again before smoothing, so the
    // smoothing follows the orbit alone (and whatever else moved the camera, a shake, stays in it as before).
    Vector3 _lift;
    readonly OrbitClearance _clearance = new();

    /// <summary>How many solid things are near enough to the orbit to be checked each frame.</summary>
    internal int SceneryNearOrbit => _clearance.NearCount;

    /// <summary>The elevation limits of drags, in degrees.</summary>
    internal const float LowestElevation = -5f, HighestElevation = 20f;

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
        angleY = Math.Clamp(angleY - dy * sensitivityY, LowestElevation, HighestElevation);

        if (!target.IsAlive()) return;
        var centre = target.Transform.Position + offset;
        float s = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        var smoothed = Transform.Position - _lift;
        var rel = smoothed - centre;
        float across = MathF.Sqrt(rel.X * rel.X + rel.Z * rel.Z);
        var orbit = OrbitPosition(centre, radius, angleX, angleY);
        if (across < 1e-3f)
        {
            // Straight above or below the centre no heading is known: straight towards the orbit.
            smoothed += (orbit - smoothed) * s;
        }
        else
        {
            // Round the orbit's axis: the heading eases the short way round, the distance from the axis and the
            // height ease along a straight line (the plain line towards the orbit while the heading holds).
            float heading = MathF.Atan2(rel.Z, rel.X) * (180f / MathF.PI);
            heading += DeltaAngle(heading, angleX) * s;
            var toOrbit = orbit - centre;
            across += (MathF.Sqrt(toOrbit.X * toOrbit.X + toOrbit.Z * toOrbit.Z) - across) * s;
            float up = rel.Y + (toOrbit.Y - rel.Y) * s;
            float h = heading * (MathF.PI / 180f);
            smoothed = centre + new Vector3(across * MathF.Cos(h), up, across * MathF.Sin(h));
        }
        rel = smoothed - centre;
        float distance = rel.Length(), shownElevation = 0, azimuth = 0, elevation = 0;
        if (distance >= 1e-3f)
        {
            azimuth = MathF.Atan2(rel.Z, rel.X) * (180f / MathF.PI);
            elevation = MathF.Asin(Math.Clamp(rel.Y / distance, -1f, 1f)) * (180f / MathF.PI);
            shownElevation = _clearance.Elevation(World, Object, centre, distance, azimuth, elevation, Time.DeltaTime);
        }
        var shown = shownElevation > elevation ? OrbitPosition(centre, distance, azimuth, shownElevation) : smoothed;
        _lift = shown - smoothed;
        Transform.Position = shown;
        Transform.LookAt(target.Transform);
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> the short way, in degrees (−180 to 180).</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    internal static Vector3 OrbitPosition(Vector3 centre, float radius, float angleX, float angleY)
    {
        float ax = angleX * (MathF.PI / 180f), ay = angleY * (MathF.PI / 180f);
        return centre + radius * new Vector3(MathF.Cos(ay) * MathF.Cos(ax), MathF.Sin(ay), MathF.Cos(ay) * MathF.Sin(ax));
    }
}
