using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The player's main ship: rocks gently on the water, rocks harder for a moment when a shell strikes it, and
/// fires one of its cannon groups when the fleet tells it to.
/// </summary>
public class MainShipControl : SwayingShip
{
    // 受击摇晃曲线
    public Curve? hitSwayCurve;
    // 受击X随机摇晃幅度
    public float hitAmplitudeX = 5;
    // 受击Z随机摇晃幅度
    public float hitAmplitudeZ = 5;
    // 受击摇晃速度
    [AtLeast(0)] public float hitSwaySpeed = 2;
    // 左炮
    public CannonScript?[] L_Cannon = Array.Empty<CannonScript?>();
    // 右炮
    public CannonScript?[] R_Cannon = Array.Empty<CannonScript?>();
    // 发射间隔
    [AtLeast(0)] public float interval = 0;
    [RuntimeOnly] public float hitSwayDuration = 1;
    [RuntimeOnly] public Routine? swayCoroutine;
    [RuntimeOnly] public bool isHit = false;

    protected override void OnStarted()
    {
        TakeRestPose();
        hitSwayDuration = CurveLength(hitSwayCurve, nameof(hitSwayCurve));
        swayCoroutine = StartRoutine(SwayCoroutine());
    }

    public void Hit(bool LeftHit)
    {
        if (isHit) return;
        StopRoutine(swayCoroutine);
        Transform.LocalRotation = initialRotation;
        float hitX = ActorRandom.Range(-hitAmplitudeX, hitAmplitudeX);
        float hitZ = LeftHit ? -hitAmplitudeZ : hitAmplitudeZ;
        StartRoutine(HitCoroutine(hitX, hitZ));
        isHit = true;
    }

    public IEnumerator HitCoroutine(float hitX, float hitZ)
    {
        yield return RockOnce(hitSwayCurve, hitSwayDuration, hitSwaySpeed, hitX, hitZ);
        Transform.LocalRotation = initialRotation;
        swayCoroutine = StartRoutine(SwayCoroutine());
        isHit = false;
    }

    public IEnumerator Shoots(CannonScript?[] Cannon) => Battery.Fire(Cannon, c => c.Shoot(), interval);

    /// <summary>For a control or an animation event; the game's code does not call it.</summary>
    public void ShootsDirection(bool isLeft) => StartRoutine(Shoots(isLeft ? L_Cannon : R_Cannon));
}
