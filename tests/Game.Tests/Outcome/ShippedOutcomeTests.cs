using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

/// <summary>Gains and losses in the shipped first level: what moves the score bar, what sounds, what plays, what ends the game.</summary>
public class ShippedOutcomeTests
{
    sealed class Orchard : ShippedGame
    {
        public Orchard() : base(seed: 2)
        {
            Tap("PlayButton");
            Frame(2);
            Assert.Equal(1, World.ActiveSceneIndex);
            // The play button's own sound holds the button sounds back a moment.
            while (SoundManager.Instance!.IsButtonGuarded) Frame();
        }

        public SliderControl Bar => Gm.SliderControl!;
        public FeedbackPlayer GainFeed => Bar.scoreADDzz!;
        public FeedbackPlayer LossFeed => Bar.scoreSUB!;
        public AudioSource Sfx => SoundManager.Instance!.sfxSource!;

        /// <summary>A fruit of kind three just above the boundary floor, well off the table (the n-th one further along), or inside the top zone.</summary>
        public SceneObject Drop(bool intoZone, int n)
        {
            var at = intoZone ? new Vector3(14 + 2.5f * n, 9f, -14) : new Vector3(14 + 2.5f * n, -2.9f, -14);
            return World.Clone(World.Templates.Get("Fruit_three")!, at, Quaternion.Identity);
        }

        /// <summary>Runs frame by frame; every clip the effects source starts meanwhile.</summary>
        public List<AudioClip?> FramesHearing(int frames)
        {
            var heard = new List<AudioClip?>();
            for (int i = 0; i < frames; i++)
            {
                int before = Sfx.StartCount;
                Frame();
                if (Sfx.StartCount != before) heard.Add(Sfx.LastStartedClip);
            }
            return heard;
        }
    }

    [Theory]
    [InlineData(false)] // over the edge, onto the boundary floor
    [InlineData(true)]  // into the top zone while the game runs
    public void A_lost_fruit_moves_the_lower_bar_with_the_loss_sound_and_enough_of_them_end_the_game(bool intoZone)
    {
        using var game = new Orchard();
        var lost = game.Drop(intoZone, 0);
        var heard = game.FramesHearing(30);

        Assert.False(lost.IsAlive());
        Assert.Equal(-21f, game.Gm.gameCoins);
        Assert.Equal(-21f, game.Bar.score);
        Assert.Equal((0f, 0.21f), (game.Bar.Upslider!.value, MathF.Round(game.Bar.Downslider!.value, 4)));
        Assert.Contains(SoundManager.Instance!.buttonClip[4], heard);
        Assert.Equal(GameState.Runing, game.Gm.gameState);

        // Five kind-three fruits cost 105, past the lower bar's 100: the game ends.
        for (int n = 1; n < 4; n++) game.Drop(intoZone, n);
        game.Frame(30);
        Assert.Equal(GameState.Runing, game.Gm.gameState);
        game.Drop(intoZone, 4);
        game.Frame(30);
        Assert.Equal(-105f, game.Bar.score);
        Assert.Equal(GameState.GameOver, game.Gm.gameState);
    }

    [Fact]
    public void A_fruit_swept_up_at_the_end_moves_the_bar_back_with_the_gain_feedback()
    {
        using var game = new Orchard();
        var resting = game.World.Clone(game.World.Templates.Get("Fruit_two")!, new Vector3(0, 0.3f, 0), Quaternion.Identity);
        for (int n = 0; n < 5; n++) game.Drop(intoZone: false, n);
        game.Frame(30);
        Assert.Equal(GameState.GameOver, game.Gm.gameState);
        Assert.True(resting.IsAlive());
        Assert.Equal(-105f, game.Bar.score);

        // The zone comes down from above the table at 10 a second.
        for (int i = 0; i < 120 && resting.IsAlive(); i++) game.Frame();

        Assert.False(resting.IsAlive());
        Assert.Equal((-95f, 10f), (game.Gm.gameCoins, game.Gm.gameScore));
        Assert.Equal(-95f, game.Bar.score);
        Assert.Equal(0.95f, game.Bar.Downslider!.value, 4);
        Assert.True(game.GainFeed.IsPlaying);
        Assert.True(game.Gm.GameCoinsADD!.IsPlaying);
    }

    [Theory]
    // change of balance: a gain, a loss, a change of nothing
    [InlineData(10f)]
    [InlineData(-10f)]
    [InlineData(0f)]
    public void The_bar_plays_its_gain_feedback_only_on_a_gain_and_its_loss_feedback_otherwise(float change)
    {
        using var game = new Orchard();
        if (change > 0) Gain(game.Gm, change);
        else Loss(game.Gm, -change);

        Assert.Equal(change > 0, game.GainFeed.IsPlaying);
        Assert.Equal(change <= 0, game.LossFeed.IsPlaying);
        // The coin feedback belongs to gains; the loss sound to losses.
        Assert.Equal(change > 0, game.Gm.GameCoinsADD!.IsPlaying);
        Assert.Equal(change <= 0, game.Sfx.LastStartedClip == SoundManager.Instance!.buttonClip[4] && game.Sfx.StartCount > 0);
    }

    [Fact]
    public void A_merge_plays_the_merge_sound_and_the_gain_feedbacks()
    {
        using var game = new Orchard();
        var two = game.World.Templates.Get("Fruit_two")!;
        game.World.Clone(two, new Vector3(-0.29f, 0.3f, 0), Quaternion.Identity);
        game.World.Clone(two, new Vector3(0.29f, 0.3f, 0), Quaternion.Identity);

        var heard = new List<AudioClip?>();
        for (int i = 0; i < 60 && game.Gm.gameScore == 0; i++) heard.AddRange(game.FramesHearing(1));

        Assert.Equal(12f, game.Gm.gameScore);
        Assert.Contains(SoundManager.Instance!.mergeClip, heard);
        Assert.True(game.Gm.GameCoinsADD!.IsPlaying);
        Assert.True(game.GainFeed.IsPlaying);
        Assert.False(game.LossFeed.IsPlaying);
    }

    [Fact]
    public void Back_in_the_main_menu_a_gain_or_loss_touches_no_label_no_bar_and_plays_nothing()
    {
        using var game = new Orchard();
        Gain(game.Gm, 12);
        var label = game.Gm.gameCoinsTXT!;
        var bar = game.Bar;
        var coinFeed = game.Gm.GameCoinsADD!;
        var toMenu = game.World.Objects.Single(o => o.Path.EndsWith("/Panel/MenuButton")).GetComponent<qel_SceneManager>()!;
        toMenu.SceneChange();
        game.Frame(30);
        Assert.Equal(0, game.World.ActiveSceneIndex);
        int coins = game.Gm.globalCoins, sounds = game.Sfx.StartCount;
        float barScore = bar.score;

        Loss(game.Gm, 7);
        Gain(game.Gm, 5);

        Assert.Equal("12", label.text);
        Assert.Equal(barScore, bar.score);
        Assert.False(coinFeed.IsPlaying);
        Assert.Equal(sounds, game.Sfx.StartCount);
        Assert.Equal(coins, game.Gm.globalCoins);
    }

    [Theory]
    // seconds after the win: in the first half period, then past the turn, where the pulse runs back down
    [InlineData(0.4f)]
    [InlineData(1.0f)]
    [InlineData(1.4f)]
    [InlineData(2.6f)]
    public void The_win_emblem_pulses_up_and_back_down_after_its_turn(float seconds)
    {
        using var game = new Orchard();
        var display = game.World.FindFirst<GameStatusDisplay>()!;
        display.GameWin();
        display.ExpandView(); // play on: the question stood the bar still
        Run(game.World, seconds);

        float t = display.time;
        Assert.InRange(t, seconds - 2 * Frame, seconds + 2 * Frame);
        float d = display.duration, period = 2 * d;
        float p = t % period;
        p = d - MathF.Abs(p - d);
        var emblem = display.rotateObject!;
        Assert.Equal(display.pianoCurve!.Evaluate(p / d), emblem.Transform.LocalScale.X, 3);
        Assert.Equal(display.rotateSpeed * t % 360f, (emblem.Transform.LocalEulerAngles.Z + 360f) % 360f, 0);
    }
    [Fact]
    public void Once_won_the_ring_count_is_hidden_or_clear_of_the_win_emblem()
    {
        using var game = new Orchard();
        var display = game.World.FindFirst<GameStatusDisplay>()!;
        for (int i = 0; i < 3; i++) Gain(game.Gm, 100);
        display.ExpandView(); // play on, so the emblem pulses to its largest
        Run(game.World, display.duration);

        var emblem = display.rotateObject!;
        Assert.True(emblem.ActiveInHierarchy);
        var count = display.countLabel!.Object;
        if (!count.ActiveInHierarchy) return;
        var overlap = Rect.Intersect(count.GetComponent<UiElement>()!.ScreenRect, emblem.GetComponent<UiElement>()!.ScreenRect);
        Assert.Equal(0f, overlap.width * overlap.height);
    }

    [Fact]
    public void The_balance_label_reads_what_the_bar_shows_also_after_a_full_bar()
    {
        // Found in play: after a full bar the label kept the level's running total, so "BALANCE 4" stood beside
        // a lower bar all but full, and the game ended with the label still positive.
        using var game = new Orchard();
        var label = game.Gm.gameCoinsColor!;
        void Gain(float g)
        {
            game.Gm.gameCoins += g;
            game.Gm.gameScore += g;
            game.Gm.ADDCoins();
        }

        Gain(60);
        Assert.Equal(("BALANCE 60", 60f), (label.text, game.Bar.score));
        Gain(70);   // the first bar fills; the bar starts again from the middle
        Assert.Equal(("BALANCE 0", 0f), (label.text, game.Bar.score));
        game.Drop(intoZone: false, 0);
        game.Frame(30);
        Assert.Equal(("BALANCE -21", -21f), (label.text, game.Bar.score));
        for (int n = 1; n < 5; n++) game.Drop(intoZone: false, n);
        game.Frame(30);
        Assert.Equal(GameState.GameOver, game.Gm.gameState);
        Assert.StartsWith("BALANCE -", label.text);
        // The level's own total is still what it was: the score line is not the bar.
        Assert.Equal(25f, game.Gm.gameCoins);
    }

    [Fact]
    public void The_balance_label_takes_a_new_language_at_once()
    {
        using var game = new Orchard();
        var label = game.Gm.gameCoinsColor!;
        Assert.Equal("BALANCE 0", label.text);
        game.World.Text.CjkFontAvailable = true;

        game.World.Text.Apply("zh", game.World.Log);
        Assert.Equal("余额 0", label.text);
        game.World.Text.Apply("en", game.World.Log);
        Assert.Equal("BALANCE 0", label.text);
    }
}
