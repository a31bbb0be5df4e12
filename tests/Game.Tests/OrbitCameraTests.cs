/*
 * Drives the orbit cameras frame by frame with scripted pointer input and checks the resulting
 * angles, heights and positions. Most tests go through Rig, which wires a camera to a target, a
 * moved object and a screen element whose touches are ignored. The game-over, scenery and
 * plain-camera tests build their own worlds. The camera approaches its orbit over several frames,
 * so tests of its resting place run 120 frames first.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class OrbitCameraTests
{
    sealed class Rig : IDisposable
    {
        public readonly World World = TestWorlds.New();
        public readonly ScriptedInput Input = new();
        public readonly CameraControl Camera;
        public readonly SceneObject Target, Moved;

        /// <summary>
        /// The flags choose whether the moved object keeps its relative position and whether it
        /// hangs under a holder away from the origin, which makes its local and world positions
        /// differ.
        /// </summary>
        public Rig(bool maintainRelativePosition = true, bool movedHasParent = true)
        {
            World.InputSource = Input;
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var padObj = World.CreateObject("AimPad", canvas.Transform);
            var pad = padObj.AddComponent<UiElement>();
            pad.anchorMin = pad.anchorMax = Vector2.Zero;
            // The drag test for the ignored element starts at this same point, so the two must
            // change together. The other drags run at y 360, above the pad.
            pad.anchoredPosition = new Vector2(1100, 150);
            pad.sizeDelta = new Vector2(200, 200);
            padObj.AddComponent<UiImage>();

            Target = World.CreateObject("LookAt");
            var holder = World.CreateObject("Holder");
            holder.Transform.Position = new Vector3(1, 0, 2);
            Moved = World.CreateObject("Moved", movedHasParent ? holder.Transform : null);
            Moved.Transform.Position = new Vector3(1, 0.5f, 3);

            var cam = World.CreateObject("Main Camera");
            Camera = cam.AddComponent<CameraControl>();
            Camera.target = Target;
            Camera.TargetObject = Moved;
            Camera.ignoreRectTransform = pad;
            Camera.maintainRelativePosition = maintainRelativePosition;
            // The first frame runs only after all references are set, so the camera never updates
            // half wired, and tests start from a rig that has already had one frame.
            World.Frame(TestWorlds.Frame);
        }

        /// <summary>
        /// Costs frames + 2 world frames: one for the press, one per move and one for the release.
        /// The pointer travels by × frames in total, as the press and release frames add no
        /// movement.
        /// </summary>
        public void Drag(Vector2 from, Vector2 by, int frames)
        {
            Input.Press(from);
            World.Frame(TestWorlds.Frame);
            for (int i = 0; i < frames; i++)
            {
                Input.MoveBy(by);
                World.Frame(TestWorlds.Frame);
            }
            Input.Release();
            World.Frame(TestWorlds.Frame);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Ten frames of 400 units push far past either limit, so the exact equality shows clamping. An
    /// upward drag lowers the elevation.
    /// </summary>
    [Theory]
    [InlineData(400f, -5f, -0.5f)]    // far upward: lowest elevation, lowest height
    [InlineData(-400f, 20f, 3f)]      // far downward: highest elevation, highest height
    public void Vertical_drags_stop_at_the_elevation_and_height_limits(float dyPerFrame, float angleY, float y)
    {
        using var rig = new Rig();
        rig.Drag(new Vector2(300, 360), new Vector2(0, dyPerFrame), 10);
        Assert.Equal((angleY, y), (rig.Camera.angleY, rig.Camera.Y));
    }

    /// <summary>
    /// The drag totals 37 × 40 = 1480 units, or -10360 degrees at sensitivity 7. The remainder
    /// keeps its sign in C#, so the expected azimuth is -280, not 80.
    /// </summary>
    [Fact]
    public void A_long_horizontal_drag_keeps_the_azimuth_within_a_turn()
    {
        using var rig = new Rig();
        rig.Camera.sensitivityX = 7;
        rig.Drag(new Vector2(100, 360), new Vector2(37, 0), 40);
        Assert.InRange(rig.Camera.angleX, -359.999f, 359.999f);
        Assert.Equal((-7f * 37 * 40) % 360f, rig.Camera.angleX, 3);
    }

    [Fact]
    public void A_drag_inside_the_ignored_element_moves_nothing_and_pauses_the_smoothing()
    {
        using var rig = new Rig();
        var cam = rig.Camera.Transform;
        var before = (cam.Position, rig.Moved.Transform.Position, rig.Camera.angleX, rig.Camera.angleY);

        rig.Drag(new Vector2(1100, 150), new Vector2(3, 3), 5);

        // The release frame is a frame with the touch still counted inside the element.
        Assert.Equal(before, (cam.Position, rig.Moved.Transform.Position, rig.Camera.angleX, rig.Camera.angleY));
    }

    [Fact]
    public void Outside_the_ignored_element_the_camera_moves_toward_its_orbit_and_looks_at_the_target()
    {
        using var rig = new Rig();
        for (int i = 0; i < 120; i++) rig.World.Frame(TestWorlds.Frame);
        // The starting angles are azimuth 0 and elevation 10, so at distance 10 the resting place
        // is about (9.85, 1.74, 0). The target is at the origin, which makes the negated vector
        // the viewing direction.
        var expected = 10 * new Vector3(MathF.Cos(10 * MathF.PI / 180), MathF.Sin(10 * MathF.PI / 180), 0);
        Assert.True(Vector3.Distance(expected, rig.Camera.Transform.Position) < 0.01f, $"{rig.Camera.Transform.Position}");
        Assert.True(Rotations.Angle(-expected, rig.Camera.Transform.Forward) < 0.5f);
    }

    [Fact]
    public void Without_relative_position_the_target_object_keeps_its_start_x_and_z()
    {
        using var rig = new Rig(maintainRelativePosition: false);
        rig.Drag(new Vector2(300, 360), new Vector2(0, -0.5f), 4);
        var p = rig.Moved.Transform.Position;
        // These are world coordinates: the holder stands at (1, 0, 2), so the same object's local
        // x and z would be 0 and 1.
        Assert.Equal((1f, 3f), (p.X, p.Z));
        Assert.Equal(2f, p.Y, 4);
    }

    /// <summary>
    /// Lock being false is the state in which drags are ignored. The pointer stays pressed
    /// throughout, and AddUnLock is called directly to bring control back.
    /// </summary>
    [Fact]
    public void After_the_game_ends_drags_move_nothing_until_the_pad_is_released_once_more()
    {
        using var world = TestWorlds.WithManager(out var gm);
        var input = new ScriptedInput();
        world.InputSource = input;
        var cam = world.CreateObject("Main Camera").AddComponent<CameraControl>();
        cam.target = world.CreateObject("LookAt");
        world.Frame(TestWorlds.Frame);

        gm.OnGameOverEvent();
        Assert.False(cam.Lock);
        input.Press(new Vector2(200, 200));
        world.Frame(TestWorlds.Frame);
        input.MoveBy(new Vector2(50, 50));
        world.Frame(TestWorlds.Frame);
        Assert.Equal((0f, 10f), (cam.angleX, cam.angleY));

        cam.AddUnLock();
        input.MoveBy(new Vector2(50, 0));
        world.Frame(TestWorlds.Frame);
        // Only the 50 units moved after unlocking count; had the earlier 50 been stored up, this
        // would be -100.
        Assert.Equal(-50f, cam.angleX);
        // The game-over handler is gone: a second game over no longer reaches it.
        gm.OnGameOverEvent();
        Assert.True(cam.Lock);
    }

    /// <summary>
    /// A straight path between the two resting places would cross above the target at a distance of
    /// only about 1.74, so the smallest distance seen tells a swing from a cut across.
    /// </summary>
    [Fact]
    public void A_half_turn_at_once_swings_the_camera_round_at_its_distance_instead_of_across()
    {
        using var rig = new Rig();
        for (int i = 0; i < 120; i++) rig.World.Frame(TestWorlds.Frame);
        rig.Camera.angleX += 180;
        float closest = float.PositiveInfinity;
        for (int i = 0; i < 120; i++)
        {
            rig.World.Frame(TestWorlds.Frame);
            closest = MathF.Min(closest, rig.Camera.Transform.Position.Length());
        }
        Assert.Equal(10f, closest, 2);
        var expected = CameraControl.OrbitPosition(Vector3.Zero, 10, 180, 10);
        Assert.True(Vector3.Distance(expected, rig.Camera.Transform.Position) < 0.01f, $"{rig.Camera.Transform.Position}");
    }

    /// <summary>A post 4 m tall stands on the orbit a quarter turn on; the camera, level with the target, turns past it.</summary>
    static (float highest, float after, Vector3 overPost) PassAPost(Action<SceneObject>? make = null)
    {
        using var world = TestWorlds.New();
        var post = world.CreateObject("Post");
        post.Transform.Position = new Vector3(0, 1, 10);
        post.Transform.LocalScale = new Vector3(2, 4, 2);
        var look = post.AddComponent<MeshRenderer>();
        look.mesh = Primitives.Make("Box");
        // Runs before the camera exists and before any frame, so the camera never meets the post
        // without the change.
        make?.Invoke(post);
        var cam = world.CreateObject("Main Camera").AddComponent<CameraControl>();
        cam.target = world.CreateObject("LookAt");
        cam.angleY = 0;
        world.Frame(TestWorlds.Frame);
        for (int i = 0; i < 120; i++) world.Frame(TestWorlds.Frame);
        float highest = float.NegativeInfinity;
        var overPost = Vector3.Zero;
        // One degree per frame takes the azimuth from 0 to 180, passing the post at 90.
        for (int i = 0; i < 180; i++)
        {
            cam.angleX += 1;
            world.Frame(TestWorlds.Frame);
            var p = cam.Transform.Position;
            // Checked on every step, so the camera has to rise along the sphere around the target
            // and cannot dodge the post by moving outward or inward.
            Assert.Equal(10f, p.Length(), 3);
            if (p.Y > highest) { highest = p.Y; overPost = p; }
        }
        // The smoothing needs time to finish before the final height is read.
        for (int i = 0; i < 120; i++) world.Frame(TestWorlds.Frame);
        return (highest, cam.Transform.Position.Y, overPost);
    }

    [Fact]
    public void The_camera_rises_over_solid_scenery_in_its_way_at_its_distance_and_comes_down_behind_it()
    {
        var (highest, after, over) = PassAPost();
        // Over the post's top (3 m) with the margin to spare, at the orbit's distance, and level again once past.
        Assert.InRange(highest, 3f + OrbitClearance.Margin - 0.01f, 3f + OrbitClearance.Margin + 0.05f);
        // At a height of 3 on a sphere of radius 10, z is at most about 9.54, so the lower bound
        // is what proves the peak lies at the post.
        Assert.InRange(over.Z, 8f, 11f);
        Assert.Equal(0f, after, 3);
    }

    /// <summary>
    /// The camera circles at elevation 0, so a highest point of 0 means it never rose. Each variant
    /// gets a fresh world and changes one thing: a body, the drawing-only flag or a transparent
    /// material.
    /// </summary>
    [Fact]
    public void What_a_simulated_body_carries_or_what_is_made_only_for_the_picture_does_not_move_the_camera()
    {
        Assert.Equal(0f, PassAPost(post => post.AddComponent<Body>()).highest, 3);
        Assert.Equal(0f, PassAPost(post => post.DrawingOnly = true).highest, 3);
        Assert.Equal(0f, PassAPost(post => post.GetComponent<MeshRenderer>()!.material = new Material("Glass") { transparent = true }).highest, 3);
    }

    /// <summary>
    /// A single frame is enough because this camera goes straight to its place. Azimuth 90 points
    /// along +z, so distance 10 from the target at (2, 0, 0) gives (2, 0, 10), while the moved
    /// object leaves (4, 4, 4) for the origin, not for the target.
    /// </summary>
    [Fact]
    public void The_plain_camera_places_its_target_on_the_world_axis_and_itself_on_the_orbit()
    {
        using var world = TestWorlds.New();
        var target = world.CreateObject("LookAt");
        target.Transform.Position = new Vector3(2, 0, 0);
        var moved = world.CreateObject("Moved");
        moved.Transform.Position = new Vector3(4, 4, 4);
        var cam = world.CreateObject("Main Camera").AddComponent<SB_DX>();
        cam.target = target;
        cam.TargetObject = moved;
        cam.angleX = 90;
        cam.angleY = 0;
        world.Frame(TestWorlds.Frame);
        Assert.Equal(Vector3.Zero, moved.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 10), cam.Transform.Position) < 1e-4f);
    }
}
