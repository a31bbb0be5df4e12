using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>Each level's hint card: once by itself on the first entry, again from the "?" button, its seen flag kept in the saved progress.</summary>
public class LevelHintTests
{
    static LevelHint Hint(ShippedGame game) => game.World.FindFirst<LevelHint>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_first_entry_opens_the_hint_a_second_entry_on_the_same_store_does_not(int level)
    {
        using var folder = new StoreFolder();
        using (var game = new ShippedGame(seed: 1, hintsSeen: false, store: folder.Open()))
        {
            game.EnterLevel(level);
            var hint = Hint(game);
            Assert.True(hint.IsOpen);
            Assert.True(game.World.Pause.IsPaused);
            Assert.Equal($"level.{level}.title", hint.title!.key);
            Assert.Equal("1", game.World.Report.Get("hintsShown"));
            Assert.Equal(1, folder.InFile(LevelHint.SeenKey(level)));
            // No other level's flag is touched.
            Assert.Equal(-1, folder.InFile(LevelHint.SeenKey(level % qel_GameManager.LevelCount + 1)));

            game.Tap("HintOk");
            Assert.False(hint.IsOpen);
            Assert.False(game.World.Pause.IsPaused);
        }
        // The game started again on the same store.
        using (var game = new ShippedGame(seed: 1, hintsSeen: false, store: folder.Open()))
        {
            game.EnterLevel(level);
            Assert.False(Hint(game).IsOpen);
            Assert.False(game.World.Pause.IsPaused);
            Assert.Equal("0", game.World.Report.Get("hintsShown"));
        }
    }

    [Fact]
    public void The_question_mark_opens_it_again_and_a_tap_beside_the_card_closes_it()
    {
        using var game = new ShippedGame(seed: 1);
        game.EnterLevel(2);
        var hint = Hint(game);
        Assert.False(hint.IsOpen);
        game.Tap("HintButton");
        Assert.True(hint.IsOpen);
        Assert.True(game.World.Pause.IsPaused);
        Assert.Equal("Hint/Harbour", hint.picture!.sprite!.Name);
        // Beside the card, over the aim pad: the dim closes the card and the pad gets nothing.
        int shots = 0;
        qel_LineRender.OnShoot.Subscribe(() => shots++);
        game.Tap("AimPad");
        game.Frame(5);
        Assert.Equal(0, shots);
        Assert.False(hint.IsOpen);
        Assert.False(game.World.Pause.IsPaused);
        Assert.Equal("1", game.World.Report.Get("hintsShown"));
    }
}
