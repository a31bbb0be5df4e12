/*
 * Exercises the menu's moving decorations: the ornament thrown by a tap, the turning sky and the
 * curves that swing a panel. Most tests start a small world with StartGame, add hand-made objects
 * to it, often through the Ornament, Wall and Swing helpers, then step frames and read back
 * transforms, bodies or the sky's material. One test drives the full ShippedGame instead and taps
 * its settings button. Each test owns its world or game through a using declaration.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public class MenuDecorationTests
{
    static SceneObject UiCanvas(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Everything is set while the object is still detached, so the collider, body and force ranges
    /// are in place when Bring hands it to the world. It begins with a disabled collider and a
    /// frozen kinematic body, the state the tap test expects MouseDown to undo.
    /// </summary>
    static MainMenuOrnament Ornament(World world, SceneObject canvas, Vector2 at, Vector2 upForce, Vector2 rotateForce, Vector2 size)
    {
        var o = world.CreateDetached("Ornament");
        o.Tag = "Player";
        o.Transform.SetParent(canvas.Transform, false);
        var e = o.AddComponent<UiElement>();
        e.anchoredPosition = at;
        e.sizeDelta = new Vector2(60, 60);
        o.AddComponent<UiImage>();
        var circle = o.AddComponent<CircleCollider2D>();
        circle.radius = 30;
        circle.Enabled = false;
        var body = o.AddComponent<Body2D>();
        body.bodyType = BodyType2D.Kinematic;
        body.constraints = BodyConstraints2D.FreezeAll;
        var orn = o.AddComponent<MainMenuOrnament>();
        orn.randomSprites = new[] { Pic("a"), Pic("b") };
        orn.upForce = upForce;
        orn.rotateForce = rotateForce;
        orn.randomSize = size;
        world.Bring(o);
        return orn;
    }

    /// <summary>
    /// The tag decides what a hit does to the ornament: the tests expect "Player" to bounce it and
    /// another tag to remove it. Collider and element take the same size.
    /// </summary>
    static SceneObject Wall(World world, SceneObject canvas, Vector2 at, Vector2 size, string tag)
    {
        var w = world.CreateDetached("Wall");
        w.Tag = tag;
        w.Transform.SetParent(canvas.Transform, false);
        var e = w.AddComponent<UiElement>();
        e.anchoredPosition = at;
        e.sizeDelta = size;
        w.AddComponent<BoxCollider2D>().size = size;
        w.AddComponent<Body2D>().bodyType = BodyType2D.Static;
        world.Bring(w);
        return w;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    public void An_ornament_starts_still_at_a_random_look_within_its_size_range(float min, float max)
    {
        using var world = StartGame(out _);
        var canvas = UiCanvas(world);
        var orn = Ornament(world, canvas, Vector2.Zero, new(0, 10), new(-100, 100), new(min, max));
        world.Frame(Frame);
        var scale = orn.Transform.LocalScale;
        Assert.InRange(scale.X, min, max);
        // One factor serves both X and Y, so the picture is not stretched; Z is expected to be 0.
        Assert.Equal((scale.X, 0f), (scale.Y, scale.Z));
        Assert.Contains(orn.GetComponent<UiImage>()!.sprite, orn.randomSprites);
        // Half a second without a tap: the force ranges alone must not move it.
        Run(world, 0.5f);
        Assert.Equal(Vector2.Zero, orn.GetComponent<Body2D>()!.Velocity);
    }

    [Fact]
    public void A_tap_throws_it_up_with_a_spin_a_player_wall_bounces_it_and_anything_else_removes_it()
    {
        using var world = StartGame(out _);
        var canvas = UiCanvas(world);
        // The ceiling's lower edge is at 110 and the floor's upper edge at -190. With a radius of
        // 30 at scale 1, the ornament meets them when its centre is near 80 and -160.
        Wall(world, canvas, new Vector2(0, 120), new Vector2(400, 20), "Player");
        Wall(world, canvas, new Vector2(0, -200), new Vector2(400, 20), "Untagged");
        // Equal ends on each range pin the random force, spin and size, so the throw is the same
        // on every run.
        var orn = Ornament(world, canvas, Vector2.Zero, new(30000, 30000), new(5000, 5000), new(1, 1));
        world.Frame(Frame);
        // Read before the tap, so the later check counts only the sound the tap starts.
        int clicks = SoundManager.Instance!.sfxSource!.StartCount;

        orn.MouseDown();
        var body = orn.GetComponent<Body2D>()!;
        Assert.Equal(BodyType2D.Dynamic, body.bodyType);
        Assert.Equal(BodyConstraints2D.None, body.constraints);
        Assert.True(orn.GetComponent<CircleCollider2D>()!.Enabled);
        Assert.Equal(clicks + 1, SoundManager.Instance.sfxSource.StartCount);
        world.Frame(Frame);
        world.Frame(Frame);
        Assert.True(body.Velocity.Y > 0);
        Assert.True(body.AngularVelocity > 0);

        // Up into the "Player" ceiling and back: it survives the bounce and goes at the floor.
        Run(world, 0.3f);
        Assert.True(orn.IsAlive());
        Run(world, 3f);
        Assert.False(orn.IsAlive());
    }

    [Fact]
    public void The_sky_turns_at_its_speed_and_wraps_below_360()
    {
        using var world = StartGame(out _);
        var sky = world.CreateDetached("Sky");
        var material = new Material("TestSky");
        sky.AddComponent<SkyRenderer>().material = material;
        var turn = sky.AddComponent<SkyBoxC>();
        world.Bring(sky);
        world.Frame(Frame);

        // About 180 degrees in six seconds is 30 degrees a second. Another six seconds completes
        // the turn, which the 400 frames below cover when a frame lasts at least 15 ms.
        Run(world, 6f);
        Assert.InRange(material.GetFloat("_Rotation"), 178f, 182f);
        float max = 0;
        for (int i = 0; i < 400; i++)
        {
            world.Frame(Frame);
            // The highest value of all the frames is kept, because a final reading alone would
            // miss a moment at 360 or above.
            max = MathF.Max(max, turn.Rotation);
        }
        Assert.True(max < 360f);
        Assert.InRange(material.GetFloat("_Rotation"), 0f, 360f);
        Assert.Equal(turn.Rotation, material.GetFloat("_Rotation"));
    }

    [Fact]
    public void Without_a_sky_the_turn_does_nothing()
    {
        using var world = StartGame(out _);
        // No SkyRenderer is added here, so there is no material to turn and Rotation must stay at
        // 0.
        var turn = world.CreateObject("Sky").AddComponent<SkyBoxC>();
        Run(world, 1f);
        Assert.Equal(0f, turn.Rotation);
    }

    /// <summary>
    /// The swing sits on its own object, so hiding the panel does not deactivate the component that
    /// turns it. The curves end at different angles, 20 for opening and 30 for closing, so the
    /// final angle tells which swing wrote last.
    /// </summary>
    static qel_LinearValue Swing(World world, out SceneObject target)
    {
        target = world.CreateObject("Panel");
        var swing = world.CreateObject("Menu").AddComponent<qel_LinearValue>();
        swing.MenuTarget = target;
        swing.StartClickCurve = new Curve();
        swing.StartClickCurve.AddKey(0, 0);
        swing.StartClickCurve.AddKey(1, 20);
        swing.EndClickCurve = Curve.Linear(0, 0, 1, 30);
        return swing;
    }

    [Fact]
    public void The_shipped_settings_panel_comes_to_rest_square_after_its_swing()
    {
        // A swing that stopped at its last sampled frame left the panel tilted a fraction of a degree, which
        // shows as steps along its long edges.
        using var game = new ShippedGame(seed: 2);
        game.Tap("Settings");
        game.Frame(120);
        var panel = game.World.Find("Settings")!.Transform.Find("Panel")!;
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.Equal(Quaternion.Identity, panel.Rotation);
    }

    [Fact]
    public void An_opening_swing_waits_its_delay_and_does_nothing_when_the_panel_is_hidden_then()
    {
        using var world = StartGame(out _);
        var swing = Swing(world, out var panel);
        swing.StartClick();
        panel.SetActive(false);
        // The delay runs out in this stretch, while the panel is hidden. Showing the panel
        // afterwards must not bring the skipped swing back.
        Run(world, 0.6f);
        panel.SetActive(true);
        Run(world, 1f);
        Assert.Equal(Quaternion.Identity, panel.Transform.Rotation);

        swing.StartClick();
        Run(world, 0.4f);
        Assert.Equal(Quaternion.Identity, panel.Transform.Rotation); // still waiting
        // Now 0.8 s after the click: the delay is over and the angle is somewhere on the climb to
        // 20.
        Run(world, 0.4f);
        Assert.InRange(panel.Transform.EulerAngles.Z, 1f, 20f);
    }

    [Fact]
    public void A_closing_swing_of_one_second_samples_its_curve_over_the_whole_range()
    {
        using var world = StartGame(out _);
        var swing = Swing(world, out var panel);
        // With a duration of one second, the reading at 0.5 s falls on the middle of the line: 0.5
        // x 30 = 15 degrees. The bounds of 13 and 17 leave room for the frame step.
        swing.EndClickDuration = 1f;
        swing.EndClick();
        Run(world, 0.5f);
        Assert.InRange(panel.Transform.EulerAngles.Z, 13f, 17f); // a straight line from 0 to 30
        Run(world, 0.7f);
        Assert.Equal(30f, panel.Transform.EulerAngles.Z, 3); // lands on the curve's end, not the step before it
    }

    [Fact]
    public void A_closing_swing_started_during_a_longer_opening_swing_has_the_last_word()
    {
        // Both swings turn the same panel: the older one must not keep writing its curve over the newer one.
        using var world = StartGame(out _);
        var swing = Swing(world, out var panel);
        // Without a delay the opening swing is already turning the panel when the closing one
        // starts at 0.3 s. The closing swing ends at 0.8 s, the opening one would run until 2 s,
        // and the check comes at 2.8 s. An opening swing still writing would leave 20 instead of
        // 30.
        swing.StartDelay = 0f;
        swing.StartClickDuration = 2f;
        swing.EndClickDuration = 0.5f;
        swing.StartClick();
        Run(world, 0.3f);
        swing.EndClick();
        Run(world, 2.5f);
        Assert.Equal(30f, panel.Transform.EulerAngles.Z, 3);
    }
}
