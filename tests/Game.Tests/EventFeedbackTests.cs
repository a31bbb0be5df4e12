/*
 * Plays the shipped first level frame by frame and checks what appears on screen when fruits merge
 * or one is lost. Both tests start from Orchard, cause one event by cloning fruit templates into
 * the running world, then step frames until its effect shows. The effects are short-lived, so they
 * are sampled while frames run, and the looks must be back at rest afterwards.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>Merges and losses in the shipped first level show themselves: a burst and a swell, a rising "-N".</summary>
public class EventFeedbackTests
{
    static ShippedGame Orchard()
    {
        var game = new ShippedGame(seed: 3);
        game.Tap("PlayButton");
        game.Frame(2);
        return game;
    }

    [Fact]
    public void A_merge_bursts_in_the_new_fruits_colour_and_swells_its_looks_but_not_its_collider()
    {
        using var game = Orchard();
        var two = game.World.Templates.Get("Fruit_two")!;
        // The two equal fruits start 0.58 apart on either side of x = 0, close enough to meet and
        // merge within the 60 frames below.
        game.World.Clone(two, new Vector3(-0.29f, 0.3f, 0), Quaternion.Identity);
        game.World.Clone(two, new Vector3(0.29f, 0.3f, 0), Quaternion.Identity);
        var three = game.World.Templates.Get("Fruit_three")!;
        var skinColour = three.GetComponentInChildren<MeshRenderer>()!.material!.color;
        var restScale = three.Transform.Children.First().LocalScale;

        Talvo_Fruit? made = null;
        float largest = 0;
        for (int i = 0; i < 60; i++)
        {
            game.Frame();
            // The first fruit of kind three is kept once found, and its child's scale is read
            // every frame, because the peak of the swell would be missed by a look at the end.
            made ??= game.World.FindAll<Talvo_Fruit>().FirstOrDefault(f => f.fruitType == FruitType.three);
            if (made != null) largest = Math.Max(largest, made.Transform.Children.First().LocalScale.X / restScale.X);
        }

        Assert.NotNull(made);
        Assert.InRange(largest, 1.15f, 1.5f);
        Assert.Equal(restScale, made.Transform.Children.First().LocalScale);
        Assert.Null(made.GetComponent<MergePunch>());
        // Radius and root scale stay put because the swell is applied to the child that carries
        // the looks; scaling the root would change the physics too.
        Assert.Equal(0.4f, made.GetComponent<SphereCollider>()!.radius);
        Assert.Equal(Vector3.One, made.Transform.LocalScale);
        var burst = game.World.FindAll<ParticleEffect>().Single(p => p.Object.Name.StartsWith("MergePop"));
        Assert.Equal((skinColour.r, skinColour.g, skinColour.b), (burst.startColor.r, burst.startColor.g, burst.startColor.b));
    }

    [Fact]
    public void A_fruit_lost_off_the_table_rises_as_minus_its_cost_flashes_the_loss_side_and_goes()
    {
        using var game = Orchard();
        var bound = game.World.FindFirst<edge>()!;
        var three = game.World.Templates.Get("Fruit_three")!;
        game.World.Clone(three, bound.Transform.Position + new Vector3(0, 1.5f, 0), Quaternion.Identity);

        TextLabel? popup = null;
        // Stops in the very frame the popup appears, so that the tint of the track is read while
        // the flash is still on; 120 frames is the limit.
        for (int i = 0; i < 120 && popup == null; i++)
        {
            game.Frame();
            popup = game.World.FindAll<TextLabel>().FirstOrDefault(l => l.Object.Name == "LossPopup");
        }
        Assert.NotNull(popup);
        Assert.Equal("-21", popup.text);
        Assert.Equal(-21f, game.Gm.gameCoins);
        var where = popup.Element!.ScreenRect;
        var screen = game.World.ScreenSize;
        Assert.True(where.Center.X > 0 && where.Center.X < screen.X && where.Center.Y > 0 && where.Center.Y < screen.Y, $"at {where}");
        // The loss side's track is tinted red while it flashes.
        var track = game.World.Find("HorizontalBar")!.Transform.Find("Down")!.Object.GetComponent<UiImage>()!;
        Assert.True(track.color.r > 0.5f && track.color.g < 0.6f, $"track {track.color}");

        // Ninety more frames outlast both effects: the popup is destroyed and the track is back at
        // its faint alpha of 0.2.
        game.Frame(90);
        Assert.False(popup.Object.IsAlive());
        Assert.Equal(new Color(1, 1, 1, 0.2f).a, track.color.a, 2);
    }
}
