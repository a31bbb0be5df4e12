/*
 * Plays the real meadow level from the menu and follows one fox from walking to a fruit until it
 * has eaten it. Nothing is built by hand except the dropped fruit, so the level, the navigation
 * and the game manager are tested together.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using QEL;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped meadow, entered from the shipped main menu.</summary>
public class MeadowPlayTests
{
    sealed class Game() : ShippedGame(seed: 4)
    {
        public void EnterMeadow() => EnterLevel(4, unlockTo: 5);
    }

    [Fact]
    public void A_fox_walks_to_a_fruit_dropped_in_its_field_picks_it_up_and_eats_it()
    {
        using var game = new Game();
        game.EnterMeadow();
        Assert.Equal(4, game.World.ActiveSceneIndex);
        Assert.Equal("0", game.World.Report.Get("eatenByFoxes"));
        var fox = Assert.Single(game.World.FindAll<FOX>());
        game.Frame(30);

        // A few steps ahead of it, on the grass.
        var at = fox.Transform.Position + fox.Transform.Forward * 1.8f;
        // The clamp keeps the drop point inside the field even when the fox faces its edge.
        at = new Vector3(Math.Clamp(at.X, -3.3f, 3.3f), 0.6f, Math.Clamp(at.Z, -3.3f, 3.3f));
        var fruit = game.World.Clone(game.World.Templates.Get("Fruit_two")!, at, Quaternion.Identity);
        float coins = game.Gm.gameCoins;
        var start = fox.Transform.Position;

        bool carried = false;
        float walked = 0;
        for (int i = 0; i < 60 * 20 && fruit.IsAlive(); i++)
        {
            game.Frame();
            // Checked on each frame, because the fruit is in the mouth only for a while and is
            // gone when the loop ends.
            carried |= fruit.IsAlive() && fruit.Transform.Parent == fox.Mouth!.Transform;
            walked = MathF.Max(walked, Vector3.Distance(start, fox.Transform.Position));
        }

        Assert.True(carried, "the fox never had the fruit in its mouth");
        Assert.False(fruit.IsAlive());
        Assert.True(walked > 0.5f, $"the fox walked {walked}");
        // Kind two costs twice the 2 coins of kind one.
        Assert.Equal(coins - 4, game.Gm.gameCoins);
        Assert.Equal("1", game.World.Report.Get("eatenByFoxes"));
        Assert.Equal(0, game.World.Log.ErrorCount);
    }
}
