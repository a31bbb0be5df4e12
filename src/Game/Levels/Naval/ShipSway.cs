using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Something afloat that rocks: the enemy ships, the main ship and the small boats share these fields and the
/// endless rocking routine, each cycle with freshly drawn amplitudes.
/// </summary>
public abstract class SwayingShip : Component
{
    // 常态摇晃曲线
    public Curve? swayCurve;
    // X随机摇晃幅度
    public Vector2 amplitudeX = new(-2, 2);
    // Z随机摇晃幅度
    public Vector2 amplitudeZ = new(-2, 2);
    // 摇晃速度
    [AtLeast(0)] public float swaySpeed = 1;
    [RuntimeOnly] public Quaternion initialRotation = Quaternion.Identity;
    [RuntimeOnly] public float curveDuration = 1;

    /// <summary>Takes the rest rotation and the curve's length; the rocking tilts away from this pose.</summary>
    protected void TakeRestPose()
    {
        initialRotation = Transform.LocalRotation;
        curveDuration = CurveLength(swayCurve, nameof(swayCurve));
    }

    /// <summary>
    /// A curve's length for a rocking routine. A curve ending at time 0 or earlier would never let the routine
    /// wait and freeze the game, so it is reported and counts as one second long, like a curve without keys.
    /// </summary>
    protected float CurveLength(Curve? curve, string field)
    {
        float length = ShipSway.Length(curve);
        if (length > 0) return length;
        Log.Error($"{Object.Path} ({GetType().Name}).{field}: the curve must end after time 0; it counts as one second long");
        return 1f;
    }

    /// <summary>
    /// Cycle after cycle: fresh amplitudes, then the curve played at the sway speed. The rest pose set at a cycle's
    /// end is replaced in the same frame by the next cycle's first pose. The pass is written out here rather than
    /// yielded as a <see cref="RockOnce"/>, which would make a new iterator every cycle of an endless routine.
    /// </summary>
    public IEnumerator SwayCoroutine()
    {
        while (true)
        {
            float ax = ActorRandom.Range(amplitudeX.X, amplitudeX.Y);
            float az = ActorRandom.Range(amplitudeZ.X, amplitudeZ.Y);
            var curve = swayCurve;
            float length = curveDuration, speed = swaySpeed;
            float timer = 0f;
            while (timer < length)
            {
                RockStep(ref timer, curve, length, speed, ax, az);
                yield return null;
            }
            Transform.LocalRotation = initialRotation;
        }
    }

    /// <summary>One pass of a curve: each frame the rest rotation tilted by the curve's value times each amplitude.</summary>
    protected IEnumerator RockOnce(Curve? curve, float length, float speed, float ax, float az)
    {
        float timer = 0f;
        while (timer < length)
        {
            RockStep(ref timer, curve, length, speed, ax, az);
            yield return null;
        }
    }

    void RockStep(ref float timer, Curve? curve, float length, float speed, float ax, float az)
    {
        timer += Time.DeltaTime * speed;
        float v = curve?.Evaluate(MathF.Min(timer, length)) ?? 0f;
        Transform.LocalRotation = ShipSway.Tilt(initialRotation, v, ax, az);
    }
}

public static class ShipSway
{
    /// <summary>Time of a curve's last key; 1 for a missing or empty curve.</summary>
    public static float Length(Curve? curve) => curve == null || curve.Count == 0 ? 1f : curve.Length;

    /// <summary>The rest rotation tilted in the object's own frame by the curve value times each amplitude.</summary>
    public static Quaternion Tilt(Quaternion rest, float v, float ax, float az) => rest * Euler.ToQuaternion(v * ax, 0, v * az);
}
