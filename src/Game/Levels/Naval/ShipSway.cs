using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>What a rocking routine reads each frame: the curve, the amplitude ranges, the speed and the rest pose.</summary>
public interface ISwaying
{
    Curve? SwayCurve { get; }
    Vector2 AmplitudeX { get; }
    Vector2 AmplitudeZ { get; }
    float SwaySpeed { get; }
    float CurveDuration { get; }
    Quaternion InitialRotation { get; }
}

/// <summary>The endless rocking shared by the enemy ships, the main ship and the small boats.</summary>
public static class ShipSway
{
    /// <summary>Time of a curve's last key; 1 for a missing or empty curve.</summary>
    public static float Length(Curve? curve) => curve == null || curve.Count == 0 ? 1f : curve.Length;

    /// <summary>The rest rotation tilted in the object's own frame by the curve value times each amplitude.</summary>
    public static Quaternion Tilt(Quaternion rest, float v, float ax, float az) => rest * Euler.ToQuaternion(v * ax, 0, v * az);

    /// <summary>
    /// Cycle after cycle: fresh amplitudes, then the curve played at the sway speed. The rest pose set at a cycle's
    /// end is replaced in the same frame by the next cycle's first pose.
    /// </summary>
    public static IEnumerator Endless(Component owner, ISwaying s)
    {
        var random = owner.Random;
        var transform = owner.Transform;
        while (true)
        {
            float ax = random.Range(s.AmplitudeX.X, s.AmplitudeX.Y);
            float az = random.Range(s.AmplitudeZ.X, s.AmplitudeZ.Y);
            float timer = 0f;
            while (timer < s.CurveDuration)
            {
                timer += owner.Time.DeltaTime * s.SwaySpeed;
                float v = s.SwayCurve?.Evaluate(MathF.Min(timer, s.CurveDuration)) ?? 0f;
                transform.LocalRotation = Tilt(s.InitialRotation, v, ax, az);
                yield return null;
            }
            transform.LocalRotation = s.InitialRotation;
        }
    }
}
