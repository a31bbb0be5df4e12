using System.Numerics;
using FruitVolley.Engine;
using Xunit.Abstractions;

namespace FruitVolley.Game.Tests;

/// <summary>
/// The shipped levels' orbit cameras never end up inside scenery: wherever the player turns them, however fast,
/// the camera's near plane stays outside every solid collider and the bounds of every solid prop mesh.
/// </summary>
public class OrbitClearanceTests(ITestOutputHelper output)
{
    /// <summary>Elevations and target heights at the ends and the middle of their ranges, per level.</summary>
    public static TheoryData<int, float, float> Sweeps()
    {
        var rows = new TheoryData<int, float, float>();
        for (int level = 1; level <= qel_GameManager.LevelCount; level++)
            foreach (float height in new[] { -0.5f, 3f })
                foreach (float elevation in new[] { -5f, 5f, 20f })
                    rows.Add(level, height, elevation);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_full_turn_at_a_drag_speed_keeps_the_near_plane_out_of_scenery(int level, float height, float elevation)
    {
        using var game = Level(level, height, elevation, startHeading: 0, out var cam);
        var scenery = new Scenery(game.World, cam.Object);
        var faults = new List<string>();
        Vector3 last = cam.Transform.Position;
        float longestStep = 0;
        // A steady drag of 4 px a frame (1° of heading): 360 frames round.
        for (int frame = 0; frame < 360; frame++)
        {
            cam.angleX += 1;
            game.Frame();
            scenery.Check(cam, $"heading {cam.angleX:F0}", faults);
            longestStep = MathF.Max(longestStep, Vector3.Distance(last, cam.Transform.Position));
            last = cam.Transform.Position;
        }
        output.WriteLine($"level {level}, height {height}, elevation {elevation}: longest step {longestStep:F3} m, {scenery.Count} solid things, {cam.SceneryNearOrbit} near the orbit");
        // A frame checks a handful of things, not the scene.
        Assert.InRange(cam.SceneryNearOrbit, 0, 24);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)));
        // No popping: the camera moves about as far a frame as the turn takes it (0.21 m at 12.2 m, 0.33 at 19), a rise over a crown included.
        Assert.True(longestStep < 0.5f, $"a step of {longestStep:F3} m");
    }

    public static TheoryData<int, float, float> FastTurns()
    {
        var rows = new TheoryData<int, float, float>();
        for (int level = 1; level <= qel_GameManager.LevelCount; level++)
            foreach (float height in new[] { -0.5f, 3f })
                foreach (float perFrame in new[] { 10f, 30f, 180f })
                    rows.Add(level, height, perFrame);
        return rows;
    }

    /// <summary>A flick: half a turn at 10° a frame (a 2,400 px/s drag), 30° or all at once, both ways, from eight headings, as low as the orbit goes.</summary>
    [Theory]
    [MemberData(nameof(FastTurns))]
    public void A_quick_half_turn_swings_round_the_scenery_instead_of_through_it(int level, float height, float degreesPerFrame)
    {
        using var game = Level(level, height, -5f, startHeading: 0, out var cam);
        var scenery = new Scenery(game.World, cam.Object);
        var faults = new List<string>();
        float closest = float.PositiveInfinity;
        for (int start = 0; start < 360; start += 45)
            foreach (int way in new[] { 1, -1 })
            {
                cam.angleX = start;
                game.Frame(90);
                for (float turned = 0; turned < 180; turned += degreesPerFrame)
                {
                    cam.angleX += way * degreesPerFrame;
                    game.Frame();
                    scenery.Check(cam, $"from {start} by {way * degreesPerFrame}/frame", faults);
                }
                for (int frame = 0; frame < 40; frame++)
                {
                    game.Frame();
                    scenery.Check(cam, $"from {start} by {way * degreesPerFrame}/frame, settling", faults);
                    closest = MathF.Min(closest, Vector3.Distance(cam.Transform.Position, Centre(cam)));
                }
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)));
        // It kept its distance: a quick turn no longer cuts across the orbit towards the middle.
        Assert.True(closest > cam.radius * 0.95f, $"came within {closest:F2} m of the orbit's centre");
    }

    /// <summary>The target thrown from its lowest to its highest and back every 20 frames while the camera turns low: the camera lags behind it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_target_jumping_up_and_down_while_the_camera_turns_low_keeps_it_out_of_scenery(int level)
    {
        using var game = Level(level, -0.5f, -5f, startHeading: 0, out var cam);
        var mover = game.World.FindFirst<Targetmovement>()!;
        var scenery = new Scenery(game.World, cam.Object);
        var faults = new List<string>();
        for (int frame = 0; frame < 180; frame++)
        {
            if (frame % 20 == 0) mover.Height = mover.Height < 0 ? 3f : -0.5f;
            cam.angleX += 2;
            game.Frame();
            scenery.Check(cam, $"heading {cam.angleX:F0}, target at {mover.Height}", faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_opening_camera_glides_straight_to_its_orbit_as_before_and_rests_there(int level)
    {
        using var game = new ShippedGame(seed: 1);
        game.EnterLevel(level);
        var cam = game.World.FindFirst<CameraControl>()!;
        // The straight-line smoothing the camera always had, run beside it from where it stands now.
        var expected = cam.Transform.Position;
        for (int frame = 0; frame < 300; frame++)
        {
            game.Frame();
            var orbit = CameraControl.OrbitPosition(Centre(cam), cam.radius, cam.angleX, cam.angleY);
            expected += (orbit - expected) * Math.Clamp(TestWorlds.Frame * 10f, 0f, 1f);
            Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-4f, $"frame {frame}: {cam.Transform.Position} against {expected}");
        }
        var rest = CameraControl.OrbitPosition(Centre(cam), cam.radius, cam.angleX, cam.angleY);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-4f);
        float off = Rotations.Angle(cam.target!.Transform.Position - cam.Transform.Position, cam.Transform.Forward);
        Assert.True(off < 0.1f, $"looks {off} degrees off its target");
    }

    static ShippedGame Level(int level, float height, float elevation, float startHeading, out CameraControl cam)
    {
        var game = new ShippedGame(seed: 1);
        game.EnterLevel(level);
        cam = game.World.FindFirst<CameraControl>()!;
        game.World.FindFirst<Targetmovement>()!.Height = height;
        cam.angleY = elevation;
        cam.angleX = startHeading;
        game.Frame(120);
        return game;
    }

    static Vector3 Centre(CameraControl cam) => cam.target!.Transform.Position + cam.offset;

    /// <summary>
    /// What the camera must stay out of, found independently of the camera's own search: every collider that is not
    /// a trigger and every mesh drawn opaque, except what a simulated body carries (fruits, items, animals, carts:
    /// they move by themselves) and the backdrop ring round the level (a band far off whose bounds hold everything).
    /// </summary>
    sealed class Scenery
    {
        readonly List<MeshRenderer> _meshes = new();
        readonly List<Collider> _colliders = new();

        public int Count => _meshes.Count + _colliders.Count;

        public Scenery(World world, SceneObject camera)
        {
            foreach (var r in world.FindAll<MeshRenderer>())
                if (r.mesh != null && r.material is not { transparent: true } && r.GetComponent<BackdropRing>() == null && Solid(r.Object, camera))
                    _meshes.Add(r);
            foreach (var c in world.FindAll<Collider>())
                if (!c.isTrigger && Solid(c.Object, camera)) _colliders.Add(c);
        }

        static bool Solid(SceneObject obj, SceneObject camera)
        {
            for (var t = obj.Transform; t != null; t = t.Parent)
                if (t.Object == camera || t.Object.DrawingOnly || t.Object.GetComponent<Body>() is { isKinematic: false }) return false;
            return true;
        }

        /// <summary>The near plane's centre and corners (widest window: 2.4 : 1) are outside everything solid.</summary>
        public void Check(CameraControl cam, string when, List<string> faults)
        {
            var camera = cam.GetComponent<Camera>()!;
            var t = cam.Transform;
            float n = camera.nearClip, h = n * MathF.Tan(camera.fieldOfView * MathF.PI / 360f), w = h * 2.4f;
            Span<Vector3> plane = stackalloc Vector3[5];
            plane[0] = new Vector3(0, 0, n);
            plane[1] = new Vector3(-w, -h, n);
            plane[2] = new Vector3(w, -h, n);
            plane[3] = new Vector3(-w, h, n);
            plane[4] = new Vector3(w, h, n);
            for (int i = 0; i < plane.Length; i++) plane[i] = t.Position + Vector3.Transform(plane[i], t.Rotation);

            foreach (var r in _meshes)
            {
                if (!r.IsAlive() || !r.Enabled || !r.Object.ActiveInHierarchy) continue;
                if (!Matrix4x4.Invert(r.WorldMatrix, out var toLocal)) continue;
                var box = r.mesh!.LocalBounds;
                foreach (var p in plane)
                    if (box.Contains(Vector3.Transform(p, toLocal))) { faults.Add($"{when}: camera at {t.Position} inside the mesh {PathOf(r.Object)}"); break; }
            }
            foreach (var c in _colliders)
            {
                if (!c.IsAlive() || !c.Enabled || !c.Object.ActiveInHierarchy) continue;
                var box = c.Bounds;
                foreach (var p in plane)
                    if (box.Contains(p)) { faults.Add($"{when}: camera at {t.Position} inside the collider {PathOf(c.Object)}"); break; }
            }
        }

        static string PathOf(SceneObject o) => o.Transform.Parent == null ? o.Name : PathOf(o.Transform.Parent.Object) + "/" + o.Name;
    }
}
