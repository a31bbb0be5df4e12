/*
 * Rounds vectors to three decimals, so tests can compare computed positions exactly.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public static class PhysicsConvertTests
{
    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
