/*
 * Tests the item bar's toggle, count label, coin label, icon and particle burst, each in a small
 * world stepped frame by frame. The toggle tests share the Bar fixture, which wires a panel, two
 * markers and the toggle on one canvas; the other tests build their component directly. Where a
 * component's fields must be in place when it enters the world, its object is made detached,
 * filled in and then brought in. Many checks come in pairs, one just before a delay has run out
 * and one just after.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

public class ItemBarTests
{
    const float Frame = TestWorlds.Frame;

    static void Run(World world, float seconds) => TestFrames.RunFor(world, seconds, Frame);

    /// <summary>A feedback player that stays playing for a while, so a test can see that it was started.</summary>
    static FeedbackPlayer LongFeedback(World world, string name)
    {
        var player = world.CreateObject(name).AddComponent<FeedbackPlayer>();
        // The 10 s delay outlasts the runs that use this player (0.6 s at most), so IsPlaying
        // stays true until Stop is called.
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.Delay, duration = 10 });
        return player;
    }

    /// <summary>
    /// Owns its World and disposes of it, so each test holds the bar in a using declaration.
    /// </summary>
    sealed class Bar : IDisposable
    {
        public readonly World World;
        public readonly InventoryUI Toggle;
        public readonly SceneObject Panel;
        public readonly UiElement Up, Down;

        public Bar(bool withMove)
        {
            World = TestWorlds.WithManager(out _);
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Panel = World.CreateObject("Panel", canvas.Transform);
            Panel.AddComponent<UiElement>();
            // The panel starts off to match a closed bar, which makes the first tap an opening
            // one.
            Panel.SetActive(false);
            Up = Marker(canvas, "Up", new Vector2(200, 300));
            Down = Marker(canvas, "Down", new Vector2(200, 100));
            // Built detached so that InventoryUI already has its panel, markers and feedback when
            // Bring puts it into the world.
            var toggle = World.CreateDetached("Toggle");
            toggle.Transform.SetParent(canvas.Transform, false);
            var element = toggle.AddComponent<UiElement>();
            element.anchorMin = element.anchorMax = Vector2.Zero;
            // Rests on the Down marker's spot, so a finished close must bring the toggle back to
            // where it began.
            element.anchoredPosition = new Vector2(200, 100);
            toggle.AddComponent<UiImage>();
            Toggle = toggle.AddComponent<InventoryUI>();
            Toggle.InventoryBottom = Panel;
            Toggle.RTUP = Up;
            Toggle.RTDN = Down;
            // Without this effect a tap still opens the panel, but the toggle does not slide.
            if (withMove) Toggle.FeedMove = LongFeedback(World, "Move");
            World.Bring(toggle);
            World.Frame(Frame);
        }

        UiElement Marker(SceneObject canvas, string name, Vector2 at)
        {
            // With both anchors at zero the position counts from the canvas's zero corner, as the
            // toggle's does, so marker and toggle positions can be compared directly.
            var m = World.CreateObject(name, canvas.Transform).AddComponent<UiElement>();
            m.anchorMin = m.anchorMax = Vector2.Zero;
            m.anchoredPosition = at;
            return m;
        }

        public Vector3 TogglePosition => Toggle.Transform.Position;
        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// A tap flips the bar, and a close hides the panel about 0.2 s later. With taps at 0, 0.1 and
    /// 0.2 the hide due at 0.3 is dropped by the reopening at 0.2, so the panel is never seen off.
    /// </summary>
    [Theory]
    // taps at these times (s); the panel at the end of 1 s; whether it was ever off after the first tap
    [InlineData(new[] { 0f }, true, false)]
    [InlineData(new[] { 0f, 0.1f }, false, true)]                // opened, closed: off once the delay has run
    [InlineData(new[] { 0f, 0.1f, 0.2f }, true, false)]          // reopened within the delay: never goes off
    [InlineData(new[] { 0f, 0.1f, 0.2f, 0.25f }, false, true)]   // closed again: off after the second delay
    public void The_panel_goes_off_only_after_a_close_that_was_not_undone_within_the_delay(float[] taps, bool panelOn, bool everOff)
    {
        using var bar = new Bar(withMove: false);
        bool sawOff = false;
        int next = 0;
        // Time is worked out from the frame number rather than summed, so rounding errors do not
        // build up. One second lies well past the latest hide, at 0.45 s.
        for (int frame = 0; frame * Frame < 1f; frame++)
        {
            float now = frame * Frame;
            // The tolerance keeps a tap from slipping a frame when the computed time falls a hair
            // below it, and the loop delivers all taps that are due before the frame runs.
            while (next < taps.Length && taps[next] <= now + 1e-4f) { bar.Toggle.PointerUpED(); next++; }
            bar.World.Frame(Frame);
            // Sampled after the frame that follows the first tap, so the panel's closed state at
            // the start does not count.
            if (!bar.Panel.ActiveSelf) sawOff = true;
        }
        Assert.Equal(panelOn, bar.Panel.ActiveSelf);
        Assert.Equal(everOff, sawOff);
        // IsOpen follows the number of taps and does not wait for the panel to go off: three taps
        // leave it open, four closed.
        Assert.Equal(taps.Length % 2 == 1, bar.Toggle.IsOpen);
    }

    [Fact]
    public void A_close_after_a_reopen_cancels_the_first_closes_hide_and_waits_its_own_delay()
    {
        using var bar = new Bar(withMove: false);
        var taps = new[] { 0f, 0.1f, 0.2f, 0.25f };   // open, close, reopen, close: hides due at 0.3 and 0.45
        // Stays at -1 if the panel never goes off, which then fails the range check.
        float offAt = -1;
        int next = 0;
        for (int frame = 0; frame * Frame < 1f; frame++)
        {
            float now = frame * Frame;
            while (next < taps.Length && taps[next] <= now + 1e-4f) { bar.Toggle.PointerUpED(); next++; }
            bar.World.Frame(Frame);
            // Looks only once the last tap is in. Had the first close's hide survived the
            // reopening, the panel would go off near 0.3 and miss the range.
            if (offAt < 0 && next == taps.Length && !bar.Panel.ActiveSelf) offAt = now;
        }
        // The last close at 0.25 plus the 0.2 s delay gives 0.45; the margin of 0.03 either way
        // absorbs frame rounding.
        Assert.InRange(offAt, 0.42f, 0.48f);
    }

    [Fact]
    public void The_toggle_slides_to_the_later_taps_marker_when_two_moves_overlap()
    {
        using var bar = new Bar(withMove: true);
        bar.Toggle.PointerUpED();         // open: towards Up
        // Short enough to catch the first slide under way, strictly between the two markers.
        Run(bar.World, 0.1f);
        var midway = bar.TogglePosition;
        Assert.True(midway.Y > bar.Down.Transform.Position.Y && midway.Y < bar.Up.Transform.Position.Y, $"toggle at {midway}, up {bar.Up.Transform.Position}, down {bar.Down.Transform.Position}");
        bar.Toggle.PointerUpED();         // close while the first move still runs
        // Long enough for both slides to end. The exact match shows that the older slide does not
        // pull the toggle back up.
        Run(bar.World, 0.5f);
        Assert.Equal(bar.Down.Transform.Position, bar.TogglePosition);
    }

    [Fact]
    public void Without_the_move_effect_the_toggle_stays_put()
    {
        using var bar = new Bar(withMove: false);
        var rest = bar.TogglePosition;
        bar.Up.anchoredPosition = new Vector2(900, 600); // not read
        bar.Toggle.PointerUpED();
        Run(bar.World, 0.5f);
        Assert.Equal(rest, bar.TogglePosition);
        // The tap did take effect, so the toggle's stillness is not due to a missed tap.
        Assert.True(bar.Panel.ActiveSelf);
    }

    /// <summary>
    /// The effect follows the count and not the text: a start at 0 turns the empty label into
    /// "owned 0" without playing, while 5 and -1 both differ from zero and play.
    /// </summary>
    [Theory]
    // quantity held at start, label after the first refresh, effect played at the first refresh
    [InlineData(0, "owned 0", false)]
    [InlineData(5, "owned 5", true)]
    [InlineData(-1, "owned -1", true)]
    public void A_count_label_shows_its_quantity_and_plays_its_effect_only_when_the_count_changes(int quantity, string text, bool played)
    {
        using var world = TestWorlds.WithManager(out var gm);
        gm.items[1]!.quantity = quantity;
        var display = world.CreateDetached("Count").AddComponent<ItemDisplay>();
        display.itemID = 1;
        display.textLabel = display.Object.AddComponent<TextLabel>();
        display.successFeedback = LongFeedback(world, "Feed");
        world.Bring(display.Object);

        Run(world, 0.15f);
        Assert.Equal("", display.textLabel.text);  // the first refresh comes 0.2 s after start
        Run(world, 0.1f);
        Assert.Equal(text, display.textLabel.text);
        Assert.Equal(played, display.successFeedback.IsPlaying);

        // Stopped by hand, because the long effect would otherwise still be playing and hide
        // whether the next refresh started it.
        display.successFeedback.Stop();
        display.UpdateDisplay();                   // same count: no effect
        Assert.False(display.successFeedback.IsPlaying);
        // From -1 this gives 0, so a change to zero must play the effect as well.
        gm.AddItem(1, 1);
        display.UpdateDisplay();
        Assert.True(display.successFeedback.IsPlaying);
        Assert.Equal($"owned {quantity + 1}", display.textLabel.text);
    }

    [Fact]
    public void A_count_label_for_an_item_the_inventory_lacks_reads_owned_0()
    {
        using var world = TestWorlds.WithManager(out _);
        var display = world.CreateObject("Count").AddComponent<ItemDisplay>();
        display.itemID = 9;
        display.textLabel = display.Object.AddComponent<TextLabel>();
        // Runs past the first refresh at 0.2 s; before that the label would still be empty.
        Run(world, 0.3f);
        Assert.Equal("owned 0", display.textLabel.text);
    }

    [Fact]
    public void The_coin_label_shows_the_saved_balance_a_moment_after_start()
    {
        using var world = TestWorlds.WithManager(out var gm);
        gm.globalCoins = 345;
        var gold = world.CreateObject("Gold").AddComponent<GoldDisplay>();
        gold.textLabel = gold.Object.AddComponent<TextLabel>();
        // The label is still empty at 0.05 s and filled by 0.15 s, so the balance is read after a
        // short delay and not at once.
        Run(world, 0.05f);
        Assert.Equal("", gold.textLabel.text);
        Run(world, 0.1f);
        Assert.Equal("345", gold.textLabel.text);
    }

    [Fact]
    public void The_icon_shows_the_next_fruit_or_in_item_mode_the_item_picture()
    {
        using var world = TestWorlds.WithManager(out _);
        Sprite[] fruits = { LoopFixtures.Pic("f0"), LoopFixtures.Pic("f1"), LoopFixtures.Pic("f2") };
        Sprite[] items = { LoopFixtures.Pic("i0"), LoopFixtures.Pic("i1"), LoopFixtures.Pic("i2") };
        var launcher = world.CreateObject("弹道").AddComponent<qel_LineRender>();
        var icon = world.CreateDetached("ImageUI").AddComponent<SetItemIcon>();
        icon.image = icon.Object.AddComponent<UiImage>();
        icon.sprites = fruits;
        icon.ItemSprites = items;
        icon.qel_LineRender = launcher;
        world.Bring(icon.Object);
        world.Frame(Frame);
        // Compared through the launcher's own index, so the test holds whichever fruit comes
        // first.
        Assert.Same(fruits[launcher.index], icon.image.sprite);

        launcher.index = 0;
        icon.AddUnLock();
        Assert.Same(fruits[0], icon.image.sprite);

        icon.useItems = true;
        icon.itemindex_UI = 1;
        // Guards the next step, which tests the picture of an item that is held.
        Assert.True(world.FindFirst<qel_GameManager>()!.GetItemQuantity(1) > 0);
        icon.UpdateIndex();
        Assert.Same(items[1], icon.image.sprite);

        // The shortened array has index 0 alone while itemindex_UI is 1, so the lookup falls
        // outside it; the old picture stays and one error is logged.
        icon.ItemSprites = items[..1];               // an authoring mistake is logged, not thrown
        icon.UpdateIndex();
        Assert.Same(items[1], icon.image.sprite);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Fact]
    public void A_burst_of_three_throws_three_particles_and_removes_each_after_its_lifetime()
    {
        using var world = TestWorlds.WithManager(out _);
        var parent = world.CreateObject("Particles");
        var particle = world.CreateDetached("Spark");
        particle.AddComponent<Body2D>();
        world.Templates.Add("Spark", particle);
        var burst = world.CreateObject("Burst").AddComponent<UI_ParticlesExplosion>();
        burst.particle = particle;
        burst.particleParent = parent;
        // Equal bounds fix the number thrown, whatever the random source gives.
        burst.numMin = burst.numMax = 3;
        burst.Lifetime = 0.5f;
        world.Frame(Frame);

        burst.GenerateParticle();
        Assert.Equal(3, parent.Transform.ChildCount);
        foreach (var child in parent.Transform.Children)
        {
            // The size varies from particle to particle, so the test checks its range and that all
            // three axes share it.
            float s = child.LocalScale.X;
            Assert.InRange(s, 0.5f, 1f);
            Assert.Equal(new Vector3(s, s, s), child.LocalScale);
        }
        // 0.45 s is just short of the 0.5 s lifetime, and the next 0.1 s passes it.
        Run(world, 0.45f);
        Assert.Equal(3, parent.Transform.ChildCount);
        Run(world, 0.1f);
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}
