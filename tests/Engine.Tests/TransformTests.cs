/*
 * Fixes the conventions of transforms: x is right, y is up, z is forward, and angles are in
 * degrees. The tests cover Euler conversion both ways, reparenting, mapping points between frames,
 * moving, looking at a target, version changes and active state. Several start from
 * ParentAndChild, whose parent is shifted, yawed and doubled in size, so that a mistake in any of
 * the three shows in the numbers.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class TransformTests
{
    static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.UnitY, Forward = Vector3.UnitZ;

    // Angles turn about z first, then x, then y; each row tells the orders apart.
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        { new(0, 90, 0), Forward, Right },   // yaw to the right
        { new(90, 0, 0), Forward, -Up },     // pitch down
        { new(0, 0, 90), Right, Up },        // roll
        { new(90, 90, 0), Forward, -Up },    // x before y (y first would give right)
        { new(90, 90, 0), Up, Right },
        { new(0, 90, 90), Right, Up },       // z before y (y first would give back)
        { new(90, 0, 90), Right, Forward },  // z before x (x first would give up)
        { new(-90, 180, 0), Forward, Up },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 euler, Vector3 input, Vector3 expected)
    {
        // The same row is checked twice, through the bare conversion and through a transform's own
        // setter, so the two cannot drift apart.
        var q = Euler.ToQuaternion(euler);
        Near.Equal(expected, Vector3.Transform(input, q));
        using var world = new World();
        var t = world.CreateObject("T").Transform;
        t.EulerAngles = euler;
        Near.Equal(expected, t.TransformDirection(input));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(330, 200, 10)]
    [InlineData(10, 0, 350)]
    [InlineData(80, 300, 120)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        // One rotation has many angle triples, so the rows keep to those that come back unchanged:
        // angles from 0 up to 360, with x short of 90 or above 270. For instance 330 must return
        // as 330, not -30. The tolerance is a hundredth of a degree.
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Near.Equal(new Vector3(x, y, z), back, 1e-2f);
    }

    [Theory]
    [InlineData(90, 30, 20)]
    [InlineData(270, 10, 45)]
    public void At_straight_up_or_down_the_read_back_angles_still_make_the_same_rotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        // With x at 90 or 270 the y and z turns share one axis, so only their combination can be
        // recovered. The rotations are compared, not the angles.
        Near.SameRotation(q, Euler.ToQuaternion(Euler.FromQuaternion(q)), 1e-3f);
    }

    /// <summary>
    /// The two objects start unrelated, and each test attaches the child in its own way. The world
    /// is not disposed here: the caller owns it.
    /// </summary>
    static (World World, Transform Parent, Transform Child) ParentAndChild()
    {
        var world = new World();
        var parent = world.CreateObject("Parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("Child").Transform;
        child.Position = new Vector3(5, 0, 0);
        child.EulerAngles = new Vector3(0, 0, 30);
        return (world, parent, child);
    }

    [Fact]
    public void Reparenting_keeping_the_world_pose_changes_only_local_values()
    {
        var (world, parent, child) = ParentAndChild();
        using var _ = world;
        var rotation = child.Rotation;
        child.SetParent(parent, keepWorldPose: true);
        Near.Equal(new Vector3(5, 0, 0), child.Position);
        Near.SameRotation(rotation, child.Rotation);
        Near.Equal(Vector3.One, child.LossyScale);
        // The parent's right is world -z and its forward is world +x, so (4, -2, -3) reads as (3,
        // -2, 4) in its frame, and halving gives (1.5, -1, 2).
        Near.Equal(new Vector3(1.5f, -1f, 2f), child.LocalPosition);     // (4, -2, -3) seen from a yawed, doubled frame
    }

    [Fact]
    public void Reparenting_keeping_local_values_moves_the_object_with_its_new_parent()
    {
        var (world, parent, child) = ParentAndChild();
        using var _ = world;
        child.SetParent(parent, keepWorldPose: false);
        Near.Equal(new Vector3(5, 0, 0), child.LocalPosition);
        Near.Equal(new Vector3(1, 2, -7), child.Position); // 5 along the parent's right, which points back, doubled
        Near.Equal(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Points_go_to_and_from_an_object_frame()
    {
        var (world, parent, child) = ParentAndChild();
        using var _ = world;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = Quaternion.Identity;
        // One unit along the parent's forward, which is world +x, counts double: (1, 2, 3) becomes
        // (3, 2, 3).
        Near.Equal(new Vector3(3, 2, 3), child.Position);
        // One up and one back from the child lands on the parent's own up axis, at twice the distance.
        Near.Equal(new Vector3(1, 4, 3), child.TransformPoint(new Vector3(0, 1, -1)));
        var rnd = new GameRandom(7);
        for (int i = 0; i < 20; i++)
        {
            var p = rnd.InsideUnitSphere * 10;
            // The inverse has to undo shift, turn and scale in the opposite order. Trying both
            // directions catches a pair that agrees only one way round.
            Near.Equal(p, child.InverseTransformPoint(child.TransformPoint(p)));
            Near.Equal(p, child.TransformPoint(child.InverseTransformPoint(p)));
        }
    }

    [Fact]
    public void Translate_moves_along_own_axes_or_the_world_axes()
    {
        using var world = new World();
        var t = world.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2));
        Near.Equal(new Vector3(2, 0, 0), t.Position);
        // The first move followed the object's own forward, turned to +x by the yaw. In world
        // space the yaw is ignored, so this one adds to z.
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near.Equal(new Vector3(2, 0, 2), t.Position);
    }

    /// <summary>
    /// The eye stands at the origin, so the expected forward is the target's direction at length
    /// one.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new(10, 0, 0), Right },
        { new(0, 0, -3), -Forward },
        { new(0, 5, 5), Vector3.Normalize(new(0, 1, 1)) },
        { new(0, 7, 0), Up }, // straight up: any up vector will do, forward must still point there
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookAt_points_forward_at_the_target_with_up_leaning_up(Vector3 target, Vector3 forward)
    {
        using var world = new World();
        var t = world.CreateObject("Eye").Transform;
        t.LookAt(target);
        Near.Equal(forward, t.Forward);
        Near.Equal(0f, Vector3.Dot(t.Right, Up)); // no roll
        // Looking straight up leaves the object's up vector level, with Y about 0, so a tiny
        // negative value from rounding must pass.
        Assert.True(t.Up.Y >= -1e-4f);
    }

    [Fact]
    public void Any_change_of_a_parent_bumps_the_child_version()
    {
        var (world, parent, child) = ParentAndChild();
        using var _ = world;
        child.SetParent(parent);
        // Read after attaching, so that only the parent's move can account for the difference. The
        // test asks for a different number, not for a step of one.
        int v = child.Version;
        parent.Position += Vector3.UnitX;
        Assert.NotEqual(v, child.Version);
    }

    [Fact]
    public void Objects_are_active_only_when_every_parent_is_and_find_sees_only_active_ones()
    {
        using var world = new World();
        var root = world.CreateObject("Root");
        var mid = world.CreateObject("Mid", root.Transform);
        var leaf = world.CreateObject("Leaf", mid.Transform);
        // Hiding the root leaves the leaf's own flag alone, which is why showing the root again
        // brings the leaf back with no call on it.
        root.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Null(world.Find("Leaf"));
        root.SetActive(true);
        Assert.Same(leaf, world.Find("Leaf"));
        // The path starts below the root, so the root's own name is not in it.
        Assert.Same(leaf.Transform, root.Transform.Find("Mid/Leaf"));
    }
}
