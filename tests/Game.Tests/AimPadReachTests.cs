/*
 * Checks on the shipped level 2 that the turret's travel fits the size of the aim pad. The first
 * test sets gunLook directly to the turns that a drag inside the pad can give and collects the
 * cannon mouths that the landing marker touches. The second drags and releases the pointer for
 * real and expects the turret back at rest.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>Each level's turret turns far enough for a drag inside the aim pad to reach what the level is about.</summary>
public class AimPadReachTests
{
    /// <summary>Pixels from the pad's centre to its edge, less a finger's margin.</summary>
    const float PadReach = 115f;

    [Fact]
    public void Every_cannon_mouth_of_the_harbour_is_reached_by_a_drag_that_stays_on_the_aim_pad()
    {
        using var game = new ShippedGame(seed: 3);
        game.EnterLevel(2);
        game.Frame(60);
        var pad = game.World.Ui.FindElement("AimPad")!.ScreenRect;
        // Ties the constant to the real layout: if the pad shrinks below it, the sweep would
        // include drags that leave the pad.
        Assert.True(pad.width / 2 >= PadReach && pad.height / 2 >= PadReach, $"the pad is {pad.width} x {pad.height}");
        var launcher = game.World.FindFirst<qel_LineRender>()!;
        var gun = game.World.FindFirst<GunControl>()!;
        var mouths = game.World.FindAll<CannonScript>().Select(c => c.Transform).ToList();
        Assert.Equal(6, mouths.Count);
        launcher.AddLock();

        var reached = new HashSet<Transform>();
        // Drag pixels times sensitivity give the turn, so this is the furthest turn along one
        // axis.
        float most = PadReach * gun.sensitivity;
        for (float x = -most; x <= most; x += 2f)
            for (float y = -most; y <= most; y += 2f)
            {
                gun.gunLook = new Vector2(x, y); // what a drag of (x, y) / sensitivity pixels turns it to
                game.Frame(2);
                // A hidden marker has no landing point to compare for this turn.
                if (!launcher.markerInstance!.ActiveSelf) continue;
                var p = launcher.markerInstance.Transform.Position;
                // Height is ignored: the marker counts as on a mouth when it is within 0.3 of it
                // on the ground plane.
                foreach (var m in mouths)
                    if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(m.Position.X, m.Position.Z)) < 0.3f) reached.Add(m);
            }
        Assert.True(reached.Count == mouths.Count,
            $"out of the pad's reach: {string.Join(", ", mouths.Except(reached).Select(m => m.Object.Name))}");
    }

    [Fact]
    public void A_shot_returns_the_turret_to_neutral()
    {
        using var game = new ShippedGame(seed: 3);
        game.EnterLevel(2);
        game.Frame(60);
        var gun = game.World.FindFirst<GunControl>()!;
        var at = game.OnScreen("AimPad");
        game.Pointer.Press(at);
        // Ten moves add up to a drag of 100 by 40 pixels, spread over frames as a hand would do
        // it.
        for (int i = 0; i < 10; i++) { game.Pointer.MoveBy(new Vector2(10, 4)); game.Frame(); }
        Assert.True(gun.gunLook.X > 20, $"a 100 px drag turns the turret {gun.gunLook.X} degrees");
        game.Pointer.Release();
        game.Frame(2);
        Assert.Equal(Vector2.Zero, gun.gunLook);
        // The look value and the turret's own rotation are checked separately, as one could be
        // reset without the other.
        Assert.Equal(Quaternion.Identity, gun.Transform.LocalRotation);
    }
}
