/*
 * Tests the truck's sideways moves: which side a target counts as, where a move may end, and the
 * tilt of the body that follows. Truck builds a root with the move control and a separate body,
 * because the root travels while only the body tilts. The long test runs through one cycle in
 * order: wait, move, arrive, tilt, settle.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;
using static FruitVolley.Game.Tests.RoadFixtures;

namespace FruitVolley.Game.Tests;

public class TruckMoveTests
{
    static TruckMoveControl Truck(World world, Vector3 at, Quaternion turn, out SceneObject body)
    {
        var root = world.CreateDetached("Truck");
        root.Transform.SetPositionAndRotation(at, turn);
        body = TestWorlds.Child(root, "Body", Vector3.Zero);
        var move = root.AddComponent<TruckMoveControl>();
        move.truck = body;
        // Equal ends make the random wait exactly half a second, so the test knows when the first
        // move begins.
        move.MoveInterval = new Vector2(0.5f, 0.5f);
        move.LeftBorder = -4;
        move.RightBorder = 4;
        move.truckAnim = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 10), new CurveKey(1, 0));
        move.shakeDuration = 0.5f;
        world.Bring(root);
        return move;
    }

    /// <summary>
    /// The truck is turned and moved, so world x would give wrong answers. Even 0.001 to the right
    /// gives 1, while exactly 0 counts as the left side, -1. The 1.5 ahead has no effect.
    /// </summary>
    [Theory]
    // target in the truck's own frame, side, tilt weight
    [InlineData(2f, 1)]
    [InlineData(0.001f, 1)]
    [InlineData(0f, -1)]
    [InlineData(-3f, -1)]
    public void The_side_of_the_move_target_along_the_trucks_own_x_gives_the_sign_of_the_tilt(float localX, int side)
    {
        using var world = InLevel();
        var move = Truck(world, new Vector3(1, 0, 2), Euler.ToQuaternion(0, 90, 0), out _);

        move.AimAt(move.Transform.TransformPoint(new Vector3(localX, 0, 1.5f)));

        Assert.Equal(side, move.direction);
        Assert.Equal(new Vector3(side, 0, 0), move.targetRotation);
    }

    [Fact]
    public void A_move_ends_near_a_point_of_the_strip_at_the_fixed_road_height_then_tilts_the_body_and_settles()
    {
        using var world = InLevel();
        var move = Truck(world, new Vector3(3, 2, 0), Quaternion.Identity, out var body);
        Run(world, 0.05f);
        // The borders are offsets along world z from the starting place: -4 and 4 at x = 3, y = 2.
        Assert.Equal(new Vector3(3, 2, -4), move.LeftWorldPos);
        Assert.Equal(new Vector3(3, 2, 4), move.RightWorldPos);

        // 0.05 + 0.5 = 0.55 seconds is just past the wait, so the move has begun.
        Run(world, 0.5f);
        Assert.True(move.isMoving);
        for (int i = 0; i < 600 && move.isMoving; i++) world.Frame(Frame);
        Assert.False(move.isMoving);

        var at = move.Transform.Position;
        Assert.InRange(at.Y, TruckMoveControl.RoadHeight - 0.1f, TruckMoveControl.RoadHeight + 0.1f);
        Assert.Equal(3f, at.X, 1);
        Assert.InRange(at.Z, -4.1f, 4.1f);
        // The tilt follows the curve about the body's own x axis, with the side's sign, and ends on the curve's end.
        Run(world, 0.25f);
        var tilt = body.Transform.LocalEulerAngles;
        // Euler angles may be read as 0 to 360, so a tilt of -10 can arrive as 350; this turns it
        // back into a signed angle. The reading comes 0.25 into the 0.5 second tilt, at the
        // curve's peak of 10.
        float pitch = tilt.X > 180 ? tilt.X - 360 : tilt.X;
        Assert.Equal(10f * move.direction, pitch, 0);
        Assert.Equal(0f, tilt.Y, 3);
        Run(world, 0.35f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, body.Transform.LocalRotation) > 0.9999f);
    }
}
