/*
 * Pins down how a camera maps between world space and pixels, and which camera and sky material
 * the world's rendering picks. The projection tests place a camera through MakeCamera, project
 * known points and compare them with hand-worked pixels, with the inverse calls, or with the
 * device matrices. The last two tests change components and read the choice back from
 * world.Rendering.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Fixes the screen at 1280 by 720, so the view axis lands on pixel (640, 360). The position is
    /// set before LookAt because the direction to a point depends on where the object stands.
    /// </summary>
    static Camera MakeCamera(World world, Vector3 position, Vector3 lookAt)
    {
        world.ScreenSize = new Vector2(1280, 720);
        var obj = world.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// 0.5773503 is tan 30°, half the view's height at distance 1. A point 1 to the right at depth
    /// 10 lands 1 / 0.5773503 / 10 * 360 = 62.35 pixels right of 640. Both axes scale by 360, half
    /// the height, so pixels stay square.
    /// </summary>
    [Theory]
    // A camera at the origin looking along +z: +x is to the right, +y is up, in pixels from the bottom left.
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(1f, 0f, 10f, 640f + 1f / 0.5773503f / 10f * 360f, 360f)]
    [InlineData(0f, 1f, 10f, 640f, 360f + 1f / 0.5773503f / 10f * 360f)]
    [InlineData(-2f, -1f, 5f, 640f - 2f / 0.5773503f / 5f * 360f, 360f - 1f / 0.5773503f / 5f * 360f)]
    public void World_points_land_on_the_screen_in_the_left_handed_frame(float x, float y, float z, float sx, float sy)
    {
        using var world = new World();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void Looking_back_along_minus_z_puts_plus_x_on_the_left_and_points_behind_have_negative_depth()
    {
        using var world = new World();
        var cam = MakeCamera(world, Vector3.Zero, -Vector3.UnitZ);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, -10)).X < 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 10)).Z < 0);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_the_world_point_seen_there()
    {
        using var world = new World();
        var cam = MakeCamera(world, new Vector3(1, 5, -8), new Vector3(0, 1, 0));
        var target = new Vector3(0.7f, 1.3f, 2f);
        var s = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Measured from the ray's own origin, so the check holds wherever along the ray that
        // origin lies.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        // s still carries the depth in Z, which is what lets a pixel lead back to one point.
        Assert.Equal(target.X, cam.ScreenToWorldPoint(s).X, 3);
        Assert.Equal(target.Y, cam.ScreenToWorldPoint(s).Y, 3);
    }

    [Fact]
    public void The_device_matrices_agree_with_screen_points()
    {
        using var world = new World();
        var cam = MakeCamera(world, new Vector3(2, 3, -6), new Vector3(0, 0.5f, 1));
        var p = new Vector3(1.5f, 0.2f, 3f);
        // System.Numerics multiplies row vectors from the left, so view comes before projection;
        // swapping them gives other clip coordinates.
        var clip = Vector4.Transform(new Vector4(p, 1), cam.DeviceViewMatrix() * cam.DeviceProjectionMatrix());
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        var s = cam.WorldToScreenPoint(p);
        Assert.Equal(s.X, (nx + 1) / 2 * 1280, 1);
        Assert.Equal(s.Y, (ny + 1) / 2 * 720, 1);
        // Depth after the divide is held to -1 to 1, not 0 to 1.
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_depth_renders()
    {
        using var world = new World();
        var a = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);
        var b = MakeCamera(world, Vector3.One, Vector3.UnitZ);
        b.depth = 1;
        Assert.Same(b, world.Rendering.ActiveCamera);
        // Both ways of switching off count: b drops out through its object, a through its own
        // flag, and with none left the answer is null.
        b.Object.SetActive(false);
        Assert.Same(a, world.Rendering.ActiveCamera);
        a.Enabled = false;
        Assert.Null(world.Rendering.ActiveCamera);
    }

    [Fact]
    public void The_sky_material_is_the_enabled_sky_renderers_unless_one_is_set()
    {
        using var world = new World();
        Assert.Null(world.Rendering.SkyMaterial);
        var sky = new Material("Sky");
        world.CreateObject("Sky").AddComponent<SkyRenderer>().material = sky;
        Assert.Same(sky, world.Rendering.SkyMaterial);
        var other = new Material("Night");
        world.Rendering.SkyMaterial = other;
        Assert.Same(other, world.Rendering.SkyMaterial);
    }
}
