using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>Small number helpers the game's components use: damping, wrapping, clamped interpolation, angles in degrees.</summary>
public static class Mathx
{
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped spring.
    /// <paramref name="velocity"/> is carried between frames (set it to zero when a move starts).
    /// The distance considered is capped at maxSpeed × smoothTime; a result past the target stops at it with zero velocity.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float t = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / t;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxLength = maxSpeed * t;
        float c = Math.Clamp(current - target, -maxLength, maxLength);
        float temp = (velocity + omega * c) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        float result = (current - c) + (c + temp) * k;
        if ((target - current) * (result - target) > 0f)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float t = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / t;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxLength = maxSpeed * t;
        var c = current - target;
        float lengthSq = c.LengthSquared();
        if (lengthSq > maxLength * maxLength) c *= maxLength / MathF.Sqrt(lengthSq);
        var temp = (velocity + omega * c) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        var result = (current - c) + (c + temp) * k;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Between a and b, t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>t wrapped into [0, length): a sawtooth.</summary>
    public static float Repeat(float t, float length)
    {
        if (length <= 0f) return 0f;
        return Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }

    /// <summary>t bouncing between 0 and length: 0, up to length, back to 0, ...</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>A step of at most maxDelta from current toward target, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float lengthSq = d.LengthSquared();
        if (lengthSq == 0f || (maxDistance >= 0f && lengthSq <= maxDistance * maxDistance)) return target;
        return current + d / MathF.Sqrt(lengthSq) * maxDistance;
    }

    /// <summary>The shortest signed difference from one angle to another, in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Between two angles the short way round, t clamped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Hermite ease between from and to, t clamped.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>Equal within a tiny relative margin.</summary>
    public static bool NearlyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static Vector3 ClampLength(Vector3 v, float maxLength)
    {
        float lengthSq = v.LengthSquared();
        return lengthSq > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(lengthSq)) : v;
    }

    /// <summary>The unit vector along <paramref name="v"/>; zero for a vector too short to have a direction.</summary>
    public static Vector3 DirectionOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
