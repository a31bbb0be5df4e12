using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Wanders the truck along its strip of road: after a random pause it glides to a random point of the strip,
/// then tilts its body briefly as it comes to rest. Position (this object) and tilt (<see cref="truck"/>) are
/// written separately, so a move never fights a tilt.
/// </summary>
public class TruckMoveControl : Component
{
    /// <summary>Every move ends at this world height, wherever the truck stood before.</summary>
    public const float RoadHeight = -5.65f;
    const float ArrivalDistance = 0.1f;

    [AtLeast(0)] public Vector2 MoveInterval = new(2, 5);
    [AtLeast(0)] public float smoothTime = 0.3f;
    [AtLeast(0)] public float maxSpeed = float.PositiveInfinity;
    public float LeftBorder = -20;
    public float RightBorder = 20;
    /// <summary>
    /// How far the strip reaches to either side of the truck's own axis. A strip without width puts every target
    /// on the axis, so the truck would always tilt the same way.
    /// </summary>
    [AtLeast(0)] public float SideWidth = 0;
    // 车体对象
    public SceneObject? truck;
    public Curve truckAnim = new();
    [AtLeast(0)] public float shakeDuration = 0.5f;
    [RuntimeOnly] public int direction;
    [RuntimeOnly] public Vector3 LeftWorldPos;
    [RuntimeOnly] public Vector3 RightWorldPos;
    [RuntimeOnly] public Vector3 targetRotation;
    // The pause before the next move is drawn anew each time: one wait object serves them all.
    readonly ReusableWait _moveWait = new();
    [RuntimeOnly] public bool isMoving;

    Vector3 _moveVelocity;
    Vector3 _sideWorld;

    protected override void OnStarted()
    {
        LeftWorldPos = Transform.TransformPoint(new Vector3(0, 0, LeftBorder));
        RightWorldPos = Transform.TransformPoint(new Vector3(0, 0, RightBorder));
        _sideWorld = Transform.TransformPoint(new Vector3(SideWidth, 0, 0)) - Transform.Position;
        if (!truck.IsAlive()) Log.Error($"{Object.Path} (TruckMoveControl).truck: no truck body to tilt; moves go on without the tilt");
        StartRoutine(MoveToRandomPos());
    }

    public IEnumerator MoveToRandomPos()
    {
        while (true)
        {
            yield return _moveWait.For(ActorRandom.Range(MoveInterval.X, MoveInterval.Y));
            if (isMoving) continue;

            isMoving = true;
            float x = ActorRandom.Range(LeftWorldPos.X, RightWorldPos.X);
            float z = ActorRandom.Range(LeftWorldPos.Z, RightWorldPos.Z);
            var target = new Vector3(x, RoadHeight, z);
            if (SideWidth > 0) target += _sideWorld * ActorRandom.Range(-1f, 1f);
            target.Y = RoadHeight;
            _moveVelocity = Vector3.Zero;
            AimAt(target);

            while (Vector3.Distance(Transform.Position, target) > ArrivalDistance)
            {
                Transform.Position = Mathx.SmoothDamp(Transform.Position, target, ref _moveVelocity, smoothTime, maxSpeed, Time.DeltaTime);
                yield return null;
            }

            isMoving = false;
            StartRoutine(ShakeTruck(targetRotation));
        }
    }

    /// <summary>The side of the move target along the truck's own x axis decides the sign of the tilt; on the axis counts as the minus side.</summary>
    public void AimAt(Vector3 worldTarget)
    {
        var local = Transform.InverseTransformPoint(worldTarget);
        direction = local.X > 0 ? 1 : -1;
        targetRotation = new Vector3(direction, 0, 0);
    }

    public IEnumerator ShakeTruck(Vector3 targetDirection)
    {
        if (!truck.IsAlive()) yield break;
        var body = truck!.Transform;
        var origin = body.LocalRotation;
        float elapsed = 0;
        while (elapsed <= shakeDuration)
        {
            if (!body.IsAlive()) yield break;
            body.LocalRotation = TruckRock.Pose(origin, truckAnim, elapsed, shakeDuration, targetDirection);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }
}
