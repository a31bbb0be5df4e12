using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Jolts the truck at random moments: every jolt bounces one tire; from the first strong draw on, every jolt
/// also throws the whole load in the bed up and rocks the end of the bounced tire (level 2), or both ends (level 3).
/// The level is sticky: it changes only on another strong draw.
/// </summary>
public class TruckShakeControl : Component
{
    public const int TireCount = 4;

    [AtLeast(0)] public Vector2 interval = new(8, 10);
    public RearTrunkC? rearTrunkC;
    public float level_Two = 0.2f;
    public float level_Three = 0.1f;
    // 摇晃曲线动画
    public Curve shakeCurve = new();
    // 2级摇晃时间
    [AtLeast(0)] public float leve_Two_Time = 1;
    // 3级摇晃时间
    [AtLeast(0)] public float leve_Three_Time = 2;
    // 2级摇晃幅度
    public Vector3 level_Two_Force = new(0.5f, 0.5f, 0.5f);
    // 击飞力度
    [AtLeast(0)] public float throwForce_Two = 1000;
    // 3级摇晃幅度
    public Vector3 level_Three_Force = new(1, 1, 1);
    // 击飞力度
    [AtLeast(0)] public float throwForce_Three = 1000;
    // 轮胎摇晃控制: 0 and 1 at the cab end, 2 and 3 at the rear
    public SceneObject?[] Tires = Array.Empty<SceneObject?>();
    // 车头摇晃控制
    public SceneObject? truckHead;
    // 车尾摇晃控制
    public SceneObject? truckTail;
    [RuntimeOnly] public int ShakeLevel;
    [RuntimeOnly] public Quaternion HeadoriginRot = Quaternion.Identity;
    [RuntimeOnly] public Quaternion TailoriginRot = Quaternion.Identity;
    [RuntimeOnly] public Vector3 currentPower;
    [RuntimeOnly] public SceneObject? stuckObj_Two;
    [RuntimeOnly] public SceneObject? stuckObj_Three;
    // The pause before the next jolt is drawn anew each time: one wait object serves them all.
    readonly ReusableWait _joltWait = new();

    protected override void OnStarted()
    {
        RoadFigures.Show(World);
        ReportMissingParts();
        if (truckHead.IsAlive()) HeadoriginRot = truckHead!.Transform.LocalRotation;
        if (truckTail.IsAlive()) TailoriginRot = truckTail!.Transform.LocalRotation;
        StartRoutine(ShakeCoroutine());
    }

    /// <summary>A truck short of parts still jolts with what it has; each missing part is named once.</summary>
    void ReportMissingParts()
    {
        for (int i = 0; i < TireCount; i++)
            if (TireAt(i) == null) Log.Error($"{Object.Path} (TruckShakeControl).Tires[{i}]: no tire with a TireShakeControl; jolts on it bounce nothing");
        if (!rearTrunkC.IsAlive()) Log.Error($"{Object.Path} (TruckShakeControl).rearTrunkC: no truck bed; strong jolts throw nothing");
        if (!truckHead.IsAlive()) Log.Error($"{Object.Path} (TruckShakeControl).truckHead: no cab to rock");
        if (!truckTail.IsAlive()) Log.Error($"{Object.Path} (TruckShakeControl).truckTail: no rear to rock");
    }

    public IEnumerator ShakeCoroutine()
    {
        while (true)
        {
            yield return _joltWait.For(ActorRandom.Range(interval.X, interval.Y));
            DrawShakeLevel(ActorRandom.Value);
            ShakeControl();
        }
    }

    /// <summary>The level a draw r in [0, 1] leaves: below twice <see cref="level_Two"/> and above <see cref="level_Three"/> is 2, below <see cref="level_Three"/> is 3, anything else keeps the level.</summary>
    public void DrawShakeLevel(float r)
    {
        if (r < 2 * level_Two && r > level_Three) ShakeLevel = 2;
        else if (r < level_Three) ShakeLevel = 3;
    }

    public void ShakeControl()
    {
        int i = ActorRandom.Range(0, TireCount);
        World.Report.Add(RoadFigures.Jolts);
        TireAt(i)?.Shake();
        if (ShakeLevel == 3) ThreeLevelShake(i);
        else if (ShakeLevel == 2) TwoLevelShake(i);
    }

    TireShakeControl? TireAt(int i)
    {
        var tire = i < Tires.Length ? Tires[i] : null;
        return tire.IsAlive() ? tire!.GetComponent<TireShakeControl>() : null;
    }

    SceneObject? EndOf(int tireIndex) => tireIndex is 0 or 1 ? truckHead : truckTail;
    SceneObject? OtherEndOf(int tireIndex) => tireIndex is 0 or 1 ? truckTail : truckHead;

    public void TwoLevelShake(int TireIndex)
    {
        SoundManager.Instance?.PlayAdvancedSound(9);
        stuckObj_Two = EndOf(TireIndex);
        Throw(throwForce_Two);
        StartStuckShake(stuckObj_Two, leve_Two_Time, level_Two_Force);
    }

    public void ThreeLevelShake(int TireIndex)
    {
        SoundManager.Instance?.PlayAdvancedSound(8);
        stuckObj_Three = EndOf(TireIndex);
        stuckObj_Two = OtherEndOf(TireIndex);
        Throw(throwForce_Three);
        StartStuckShake(stuckObj_Three, leve_Three_Time, level_Three_Force);
        StartStuckShake(stuckObj_Two, leve_Two_Time, level_Two_Force);
    }

    void Throw(float force)
    {
        if (rearTrunkC.IsAlive()) rearTrunkC!.ThrowOutAll(force);
    }

    void StartStuckShake(SceneObject? obj, float duration, Vector3 power)
    {
        if (obj.IsAlive()) StartRoutine(StuckShake(obj!, duration, power));
    }

    public IEnumerator StuckShake(SceneObject obj, float shakeDuration, Vector3 power)
    {
        var origin = originRot(obj);
        RandomizePower(power);
        // Taken now: the next rocking draws its own power.
        var angles = currentPower;
        float elapsed = 0;
        while (elapsed <= shakeDuration)
        {
            if (!obj.IsAlive()) yield break;
            obj.Transform.LocalRotation = TruckRock.Pose(origin, shakeCurve, elapsed, shakeDuration, angles);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>The rest rotation of the cab or the rear, so that rockings never pile up on one another.</summary>
    public Quaternion originRot(SceneObject obj)
    {
        if (obj == truckHead) return HeadoriginRot;
        if (obj == truckTail) return TailoriginRot;
        Log.Error("摇晃物体错误");
        return obj.Transform.Rotation;
    }

    public void RandomizePower(Vector3 power)
    {
        float x = ActorRandom.Range(-power.X, power.X);
        float y = ActorRandom.Range(-power.Y, power.Y);
        float z = ActorRandom.Range(-power.Z, power.Z);
        currentPower = new Vector3(x, y, z);
    }
}

/// <summary>The rocking the truck's jolts and turns share.</summary>
static class TruckRock
{
    /// <summary>The rest rotation turned by the curve's value at <paramref name="elapsed"/> of <paramref name="duration"/> (as time 0 to 1) times each of <paramref name="angles"/>.</summary>
    public static Quaternion Pose(Quaternion origin, Curve curve, float elapsed, float duration, Vector3 angles)
    {
        float v = curve.Evaluate(duration > 0 ? elapsed / duration : 1f);
        return origin * Euler.ToQuaternion(v * angles.X, v * angles.Y, v * angles.Z);
    }
}
