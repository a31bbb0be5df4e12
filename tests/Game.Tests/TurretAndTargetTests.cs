/*
 * Drives GunControl and Targetmovement with scripted drags and checks the transforms that result.
 * Each test builds its own world, queues a press or move on the input, then advances one frame so
 * the components can react before anything is asserted. AddLock works in opposite directions here:
 * it lets the turret follow drags, but holds the target still.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class TurretAndTargetTests
{
    /// <summary>
    /// The caller owns the returned world, so each test disposes it through a using declaration.
    /// </summary>
    static (World world, ScriptedInput input) NewWorld()
    {
        var world = TestWorlds.New();
        var input = new ScriptedInput();
        world.InputSource = input;
        return (world, input);
    }


    [Fact]
    public void The_turret_follows_drags_only_while_the_pad_is_held_and_is_neutral_the_frame_after_release()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        var turretBase = world.CreateObject("TurretBase");
        var barrel = world.CreateObject("Barrel", turretBase.Transform);
        var gun = barrel.AddComponent<GunControl>();
        gun.sensitivity = 0.5f;

        input.Press(new Vector2(600, 300));
        world.Frame(TestWorlds.Frame);
        input.MoveBy(new Vector2(40, 20));
        world.Frame(TestWorlds.Frame);
        // Without a lock the drag is ignored, even though the pointer is down.
        Assert.Equal(Vector2.Zero, gun.gunLook);
        Assert.Equal(Quaternion.Identity, turretBase.Transform.LocalRotation);

        gun.AddLock();
        input.MoveBy(new Vector2(40, 20));
        world.Frame(TestWorlds.Frame);
        // Drags add up while the lock is held, each scaled by sensitivity: (40, 20) gives (20,
        // 10), then (20, -60) adds (10, -30), which makes (30, -20).
        input.MoveBy(new Vector2(20, -60));
        world.Frame(TestWorlds.Frame);
        Assert.Equal(new Vector2(30, -20), gun.gunLook);
        AssertRotation(Rotations.AngleAxis(30, Vector3.UnitY), turretBase.Transform.LocalRotation);
        // Yaw goes to the base with its sign kept, while pitch goes to the barrel with its sign
        // flipped, so a look of -20 becomes +20 about X.
        AssertRotation(Rotations.AngleAxis(20, Vector3.UnitX), barrel.Transform.LocalRotation);

        gun.AddUnLock();
        input.MoveBy(new Vector2(100, 100));
        world.Frame(TestWorlds.Frame);
        Assert.Equal(Vector2.Zero, gun.gunLook);
        AssertRotation(Quaternion.Identity, turretBase.Transform.LocalRotation);
        AssertRotation(Quaternion.Identity, barrel.Transform.LocalRotation);
    }

    [Fact]
    public void The_turret_has_no_limits()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        var barrel = world.CreateObject("Barrel", world.CreateObject("TurretBase").Transform);
        var gun = barrel.AddComponent<GunControl>();
        gun.AddLock();
        input.Press(new Vector2(0, 0));
        world.Frame(TestWorlds.Frame);
        input.MoveBy(new Vector2(500, 400));
        world.Frame(TestWorlds.Frame);
        // Sensitivity is left at its default, so this also pins that default to one unit of look
        // per unit of drag.
        Assert.Equal(new Vector2(500, 400), gun.gunLook);
    }

    [Fact]
    public void The_target_snaps_to_the_world_axis_and_stays_within_its_height_band()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        var holder = world.CreateObject("Holder");
        // The offset parent shows that the snap to the axis is in world space, not local space.
        holder.Transform.Position = new Vector3(4, 4, 4);
        var target = world.CreateObject("CameraTarget", holder.Transform);
        target.Transform.LocalPosition = new Vector3(2, 5, -3);
        var mover = target.AddComponent<Targetmovement>();

        world.Frame(TestWorlds.Frame);
        Assert.Equal(Vector3.Zero, target.Transform.Position);

        input.Press(new Vector2(600, 600));
        world.Frame(TestWorlds.Frame);
        input.MoveBy(new Vector2(0, -2000));   // far downward: up to the top of the band
        world.Frame(TestWorlds.Frame);
        Assert.Equal(new Vector3(0, 3, 0), target.Transform.Position);

        input.MoveBy(new Vector2(0, 2000));    // far upward: down to the bottom of the band
        world.Frame(TestWorlds.Frame);
        // The clamped height is what gets stored. If the raw sum were kept, the two opposite drags
        // would cancel and leave the target at 0.
        Assert.Equal(new Vector3(0, -0.5f, 0), target.Transform.Position);

        mover.AddLock();
        input.MoveBy(new Vector2(0, -1));
        world.Frame(TestWorlds.Frame);
        Assert.Equal(new Vector3(0, -0.5f, 0), target.Transform.Position);

        mover.AddUnLock();
        input.MoveBy(new Vector2(0, -1));
        world.Frame(TestWorlds.Frame);
        // One unit of drag raises the target by 1, from -0.5 to 0.5. A result of 1.5 would mean
        // the drag made under the lock had been saved up.
        Assert.Equal(new Vector3(0, 0.5f, 0), target.Transform.Position);
    }

    static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
