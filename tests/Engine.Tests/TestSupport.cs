/*
 * Holds helpers for the engine tests: an ordered, shared list of lines to assert against, and
 * comparisons that fail the running test when a value lies further from the expected one than a
 * tolerance.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

/// <summary>What happened, in order. A plain class, so clones share it rather than copy it.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
}

public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        // Negating <= makes a NaN on either side fail, since a comparison with NaN is false.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // The dot of unit quaternions is the cosine of half the angle between them, so 1e-4 lets
        // about 1.6 degrees pass.
        if (MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) < 1f - tolerance)
            Assert.Fail($"expected rotation {expected}, got {actual}");
    }
}
