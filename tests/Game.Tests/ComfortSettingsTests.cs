/*
 * Runs the comfort settings against real scenes and a small test world, comparing behaviour with a
 * setting on and off. The reduced-motion tests measure the largest movement over a run of frames,
 * so a brief shake or punch can't slip between readings. The contrast test changes the setting,
 * saves it and reads the line at once, then enters another level to see the setting carried over.
 */
using System.Numerics;
using FruitVolley.Engine;
using Xunit;

namespace FruitVolley.Game.Tests;

/// <summary>The comfort settings in the shipped game: reduced motion (a blast by the table, with the camera left alone) and the high-contrast aim line.</summary>
public class ComfortSettingsTests
{
    /// <summary>The camera's largest move and turn over the whole blast (it rests otherwise: nobody touches it).</summary>
    static (float Move, float TurnDegrees, int Hits) CameraThroughABlast(bool reduced)
    {
        using var game = new ShippedGame(seed: 3);
        game.EnterLevel(1);
        game.World.Settings.ReducedMotion = reduced;
        // The rest pose is read only after these frames, so movement from the level's opening is
        // not counted as shake.
        game.Frame(30);
        var camera = game.World.Find("Main Camera")!.Transform;
        var position = camera.Position;
        var rotation = camera.Rotation;
        var blast = game.World.Templates.Get("Blast")!;
        // The offset is turned by the camera's rotation, which puts the blast 8 units from the
        // camera whichever way the level points it.
        var near = camera.Position + Vector3.Transform(new Vector3(0, 0, -8), camera.Rotation);
        game.World.Clone(blast, near, Quaternion.Identity);
        float move = 0, turn = 0;
        for (int i = 0; i < 90; i++) // 1.5 s: the camera's shake lasts under half of that
        {
            game.Frame();
            move = MathF.Max(move, Vector3.Distance(camera.Position, position));
            // A quaternion and its negative are the same turn, hence Abs; the clamp keeps rounding
            // just above 1 from making Acos return NaN. A dot of 0.99999 comes out as about 0.51
            // degrees.
            float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(camera.Rotation, rotation)), 0f, 1f);
            turn = MathF.Max(turn, 2 * MathF.Acos(dot) * 180 / MathF.PI);
        }
        return (move, turn, game.World.FindAll<CameraShake>().Count());
    }

    [Fact]
    public void With_reduced_motion_a_blast_near_the_camera_leaves_no_shake_on_it_from_start_to_end()
    {
        // The unreduced run comes first to prove that this blast does reach the camera; without it
        // the calm run could pass because nothing happened.
        var shaken = CameraThroughABlast(reduced: false);
        Assert.True(shaken.Move > 0.05f && shaken.TurnDegrees > 0.3f, $"the blast shakes the camera when motion is not reduced (moved {shaken.Move}, turned {shaken.TurnDegrees})");
        var calm = CameraThroughABlast(reduced: true);
        // The camera's own easing still settles by a hair; a shake is hundreds of times that.
        Assert.InRange(calm.Move, 0f, 1e-3f);
        Assert.InRange(calm.TurnDegrees, 0f, 0.01f);
    }

    [Fact]
    public void With_reduced_motion_an_interface_punch_is_gentler_and_a_world_object_keeps_its_own()
    {
        using var world = TestWorlds.New();
        var ui = world.CreateObject("Button");
        ui.AddComponent<UiElement>();
        var crown = world.CreateObject("Crown");
        FeedbackPlayer Punch(SceneObject target)
        {
            var p = target.AddComponent<FeedbackPlayer>();
            p.effects.Add(new FeedbackEffect { kind = FeedbackKind.ScalePunch, duration = 0.5f, amount = new Vector3(0.5f, 0.5f, 0) });
            return p;
        }
        var uiPunch = Punch(ui);
        var crownPunch = Punch(crown);
        // Both objects play the same effect, so the crown is the yardstick and the ratio is the
        // share of the punch the interface keeps. The 40 frames last 0.67 s, longer than the 0.5 s
        // effect, so both are at rest before the next call.
        float Largest(bool reduced)
        {
            world.Settings.ReducedMotion = reduced;
            float largestUi = 0, largestCrown = 0;
            uiPunch.Play();
            crownPunch.Play();
            for (int i = 0; i < 40; i++)
            {
                world.Frame(1f / 60f);
                largestUi = MathF.Max(largestUi, ui.Transform.LocalScale.X - 1f);
                largestCrown = MathF.Max(largestCrown, crown.Transform.LocalScale.X - 1f);
            }
            Assert.Equal(Vector3.One, ui.Transform.LocalScale); // back at rest either way
            return largestUi / largestCrown;
        }
        Assert.Equal(1f, Largest(reduced: false), 3);
        Assert.Equal(FeedbackPlayer.ReducedInterfaceMotion, Largest(reduced: true), 3);
    }

    [Fact]
    public void The_high_contrast_aim_line_replaces_the_skin_at_once_in_a_level_and_the_skin_comes_back_when_it_is_off()
    {
        using var game = new ShippedGame(seed: 3);
        game.EnterLevel(1);
        var line = game.World.FindFirst<qel_LineRender>()!.lineRenderer!;
        var skin = (line.material, line.outlineWidth, line.startWidth);

        game.World.Settings.HighContrastAim = true;
        // No frame runs between this call and the assertions, so the line must already be restyled
        // when Save returns.
        game.World.Settings.Save(game.World.Log);
        Assert.Equal(LineCtrler.HighContrastColor, line.material!.color);
        Assert.Null(line.material.mainTexture); // solid, not dotted
        Assert.Equal((LineCtrler.HighContrastRimWidth, LineCtrler.HighContrastRim), (line.outlineWidth, line.outlineColor));
        Assert.True(line.startWidth > skin.startWidth);

        // A level entered with it on starts with it.
        game.EnterLevel(2);
        var next = game.World.FindFirst<qel_LineRender>()!.lineRenderer!;
        game.Frame();
        Assert.Equal(LineCtrler.HighContrastColor, next.material!.color);

        game.World.Settings.HighContrastAim = false;
        game.World.Settings.Save(game.World.Log);
        // The skin was recorded in level 1 but is compared with level 2's line, so both levels
        // must draw with the same material and widths.
        Assert.Equal(skin, (next.material, next.outlineWidth, next.startWidth));
    }
}
