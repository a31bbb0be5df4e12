/*
 * Checks the rotation helpers against known angles and directions, with small tolerances for
 * rounding. Angles are in degrees and +z counts as forward, so a rotation is judged by where it
 * takes UnitZ.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class RotationTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)] // t is clamped
    public void Slerp_turns_part_of_the_way(float t, float expectedYaw)
    {
        var q = Rotations.Slerp(Quaternion.Identity, Euler.ToQuaternion(0, 90, 0), t);
        Near.Equal(expectedYaw, Rotations.Angle(Quaternion.Identity, q), 1e-2f);
    }

    /// <summary>
    /// The inputs are not unit length in some rows, so length must not affect the angle: (0, 0, 2)
    /// and (0, 0, 5) are 0 apart.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(0, 0, 2, 0, 0, 5, 0)]
    public void Angle_between_directions_is_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Near.Equal(expected, Rotations.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-2f);

    [Fact]
    public void LookRotation_and_FromToRotation_point_forward_where_asked()
    {
        var dir = Vector3.Normalize(new Vector3(1, 2, -3));
        Near.Equal(dir, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(dir)));
        Near.Equal(dir, Vector3.Transform(Vector3.UnitZ, Rotations.FromToRotation(Vector3.UnitZ, dir)));
        // Opposite directions have a zero cross product, which gives no turning axis, so this case
        // needs its own check.
        Near.Equal(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Rotations.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
    }
}
