/*
 * Plays the shop and the item bar through taps and key presses, and checks coins, owned counts,
 * stored skin flags and what the player sees. Each test starts its own Shipped game; the shop is
 * opened in the menu, and a level is entered where a purchase has to show its effect or the item
 * bar is needed. Coins and item counts live in the game manager and carry over from the menu to
 * the level, while skin ownership is read from the store. Waits between steps give windows, slides
 * and counters time to finish.
 */
using System.Numerics;
using Demo;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped shop and item bar, played through the pointer as a newcomer would.</summary>
public class ShippedGoodsTests
{
    sealed class Shipped() : ShippedGame(seed: 4)
    {
        /// <summary>
        /// Runs whole frames until their summed length reaches s, so the wait rounds up; zero runs
        /// none.
        /// </summary>
        public void Seconds(float s) { for (float t = 0; t < s; t += TestWorlds.Frame) Frame(); }

        public void OpenShop()
        {
            Tap("ShopButton");
            Seconds(0.3f);
        }

        /// <summary>
        /// Writes the level straight onto the play button, so a test need not step the selector
        /// there, and checks that the scene really changed.
        /// </summary>
        public void Enter(int level)
        {
            World.Find("PlayButton")!.GetComponent<qel_SceneManager>()!.sceneIndex = level;
            Tap("PlayButton");
            Frame(2);
            Assert.Equal(level, World.ActiveSceneIndex);
        }

        /// <summary>
        /// Paths start inside the shop window. Find also reaches inactive children, which lets
        /// tests check hidden parts.
        /// </summary>
        public SceneObject Shop(string path) => World.Find("Shop")!.Transform.Find("Panel/Window/" + path)!.Object;
        public string Text(SceneObject o) => o.GetComponent<TextLabel>()!.text;
        public Material? AimLine => World.FindFirst<LineCtrler>()!.material;
        public Material Skin(string name) => World.Assets.Get<Material>(name);
    }

    /// <summary>
    /// The first tap on a skin buys it and the second puts it in use. With 100 coins and a price of
    /// 80, 20 are left.
    /// </summary>
    [Fact]
    public void A_skin_bought_and_put_in_use_in_the_shop_draws_the_aim_line_from_the_next_level_on()
    {
        using var game = new Shipped();
        game.Gm.globalCoins = 100;
        game.OpenShop();
        Assert.Equal("100", game.Text(game.World.Find("Amount")!));
        // The in-use badge is hidden by a scale of zero, not by being inactive, so the scale is
        // what has to be checked.
        Assert.Equal(Vector3.Zero, game.Shop("Skin3/InUse").Transform.LocalScale);

        game.Tap("Skin3");          // buy
        Assert.Equal(1, game.World.Store.GetInt("Skin_3_Unlocked", 0));
        Assert.True(game.Shop("Skin3/Owned").ActiveSelf);
        // Owned, not in use: the price's place offers to use it, rather than going blank.
        Assert.True(game.Shop("Skin3/Price").ActiveSelf);
        Assert.Equal("USE", game.Text(game.Shop("Skin3/Price")));
        Assert.False(game.Shop("Skin3/Price/Coin").ActiveSelf);
        Assert.Equal(Vector3.Zero, game.Shop("Skin3/InUse").Transform.LocalScale);
        game.Tap("Skin3");          // use
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), game.Shop("Skin3/InUse").Transform.LocalScale);
        Assert.False(game.Shop("Skin3/Price").ActiveSelf);
        // The skin it replaced is owned and offers itself again.
        Assert.Equal("USE", game.Text(game.Shop("Skin0/Price")));
        Assert.Equal(Vector3.Zero, game.Shop("Skin0/InUse").Transform.LocalScale);
        // The amount is read after a short wait, so that the label has caught up with the
        // purchase.
        game.Seconds(0.2f);
        Assert.Equal("20", game.Text(game.World.Find("Amount")!));

        game.Tap("Close");
        game.Enter(1);
        // The level's aim line must hold the very material of the skin, not merely one that looks
        // alike.
        Assert.Same(game.Skin("AimLineRainbow"), game.AimLine);
        Assert.Equal(0.3f, game.World.FindFirst<LineCtrler>()!.GetComponent<LineRenderer>()!.startWidth);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void An_item_bought_in_the_shop_is_picked_in_the_item_bar_and_fired_by_the_launcher()
    {
        using var game = new Shipped();
        game.OpenShop();
        // The game starts with 12 coins and five crate bombs, so one purchase gives six bombs and
        // leaves two coins.
        game.Tap("Item1");          // 12 coins buy a crate bomb at 10
        Assert.Equal((6, 2), (game.Gm.GetItemQuantity(1), game.Gm.globalCoins));
        Assert.Equal("owned 6", game.Text(game.Shop("Item1/Count")));
        game.Tap("Item1");          // two coins left: nothing
        Assert.Equal((6, 2), (game.Gm.GetItemQuantity(1), game.Gm.globalCoins));
        game.Tap("Close");

        game.Enter(1);
        var toggle = game.World.Find("ItemBarToggle")!;
        var open = game.World.Find("ItemBar")!.Transform.Find("Open")!;
        game.Tap("ItemBarToggle");
        game.Seconds(0.4f);
        // The toggle must end exactly on the "Open" marker once its slide is over.
        Assert.Equal(open.Position, toggle.Transform.Position);
        var list = game.World.FindFirst<ScrollList>()!;
        // The middle cell shows the bomb bought in the shop: six against five for its neighbours.
        Assert.Equal(new[] { "X 5", "X 6", "X 5" },
            Enumerable.Range(0, list.VisibleCellCount).Select(i => list.VisibleCell(i).GetComponent<ScrollIndexCallback_Custom>()!.m_ValueText_Pro!.text));

        game.Tap("ItemCell1");
        var icon = game.World.Find("ImageUI")!.GetComponent<UiImage>()!;
        Assert.Same(game.World.Assets.Get<Sprite>("Item/CrateBomb"), icon.sprite);
        game.Gm.gameState = GameState.Runing;
        game.Tap("AimPad");
        // The tap on the aim pad launches the armed item instead of a fruit, and one is taken from
        // the count.
        Assert.NotNull(game.World.Find("Item_CrateBomb"));
        Assert.Equal(5, game.Gm.GetItemQuantity(1));
        // The cell is rewritten without the space it had when the bar was filled, so the text is
        // "X5" here and "X 5" above.
        Assert.Equal("X5", list.VisibleCell(1).GetComponent<ScrollIndexCallback_Custom>()!.m_ValueText_Pro!.text);
        Assert.Same(game.World.Assets.Get<Sprite>("Item/CrateBomb"), icon.sprite);   // still armed

        game.Tap("ItemCell1");     // back to fruits: the icon shows the next fruit again
        var launcher = game.World.FindFirst<qel_LineRender>()!;
        Assert.False(launcher.useItems);
        // The launcher's index picks the next fruit, so the expected picture follows whatever the
        // seed brought up.
        Assert.Same(game.World.Assets.Get<Sprite>(new[] { "Fruit/one", "Fruit/two", "Fruit/three" }[launcher.index]), icon.sprite);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    /// <summary>
    /// Reads the charge from the button's own click action and holds the label, the ItemDisplay and
    /// the coins taken against it. Single fails the test if the button subtracts coins twice or not
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_item_cell_shows_the_price_of_one_as_its_button_charges_it(int item)
    {
        using var game = new Shipped();
        game.OpenShop();
        var cell = game.Shop($"Item{item}");
        int charged = cell.GetComponent<Button>()!.onClick.calls
            .Where(c => c.operation == "SubtractCoins").Select(c => Convert.ToInt32(c.argument)).Single();
        // A price per item beside a count owned: neither reads as a pack size.
        Assert.Equal($"{charged} each", game.Text(game.Shop($"Item{item}/Price")));
        Assert.Equal(charged, cell.GetComponent<ItemDisplay>()!.price);
        int owned = game.Gm.GetItemQuantity(item);
        Assert.Equal($"owned {owned}", game.Text(game.Shop($"Item{item}/Count")));

        // Tries both sides of the limit. For the crate bomb at 10, nine coins change nothing,
        // while ten buy one and leave zero.
        game.Gm.globalCoins = charged - 1;
        game.Tap($"Item{item}");
        Assert.Equal((owned, charged - 1), (game.Gm.GetItemQuantity(item), game.Gm.globalCoins));
        game.Gm.globalCoins = charged;
        game.Tap($"Item{item}");
        Assert.Equal((owned + 1, 0), (game.Gm.GetItemQuantity(item), game.Gm.globalCoins));
        Assert.Equal($"owned {owned + 1}", game.Text(game.Shop($"Item{item}/Count")));
    }

    [Theory]
    [InlineData("Skin1")]   // 20 coins
    [InlineData("Skin3")]   // 80 coins
    public void A_press_the_coins_cannot_pay_for_says_so_beside_the_coins_and_then_clears(string cell)
    {
        using var game = new Shipped();
        game.OpenShop();
        var note = game.World.Find("Gold")!.Transform.Find("NoCoins")!.Object;
        Assert.False(note.ActiveInHierarchy);
        game.Tap("Item1");          // 12 coins pay for one crate bomb: no note
        Assert.False(note.ActiveInHierarchy);
        // The second crate bomb costs 10 with two coins left, which brings up the note.
        game.Tap("Item1");          // two coins left
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("Not enough coins", game.Text(note));
        game.Seconds(2.5f);
        Assert.False(note.ActiveInHierarchy);

        game.Tap(cell);
        Assert.True(note.ActiveInHierarchy);
        // The last character of the cell's name is the skin number, so "Skin1" checks
        // "Skin_1_Unlocked".
        Assert.Equal(0, game.World.Store.GetInt($"Skin_{cell[^1]}_Unlocked", 0));
        game.Seconds(2.5f);
        Assert.False(note.ActiveInHierarchy);
        Assert.Equal(0, game.World.Log.ErrorCount);
    }

    [Fact]
    public void The_reset_asks_first_and_then_leaves_only_skin_0_owned_and_in_use()
    {
        using var game = new Shipped();
        game.Gm.globalCoins = 50;
        game.OpenShop();
        // Two taps buy skin 1 for 20 coins and put it in use, so the reset has both to undo.
        game.Tap("Skin1");
        game.Tap("Skin1");
        game.Tap("ResetButton");
        game.Seconds(0.3f);
        game.Tap("No");
        Assert.Equal(1, game.World.Store.GetInt("Skin_1_Unlocked", 0));
        // After "No" the skin is still owned and the question is gone from the screen.
        Assert.Null(game.World.Ui.FindElementOnScreen("Yes"));

        game.Tap("ResetButton");
        game.Seconds(0.3f);
        game.Tap("Yes");
        Assert.Equal((0, 1, 1), (game.World.Store.GetInt("Skin_1_Unlocked", 0), game.World.Store.GetInt("Skin_0_Unlocked", 0), game.World.Store.GetInt("Skin_0_Active", 0)));
        Assert.True(game.Shop("Skin1/Price").ActiveSelf);
        Assert.Equal("20", game.Text(game.Shop("Skin1/Price")));
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), game.Shop("Skin0/InUse").Transform.LocalScale);
        // The reset gives no coins back: 50 less the 20 spent stays 30.
        Assert.Equal(30, game.Gm.globalCoins);   // in memory until the next settlement writes it back
        Assert.Null(game.World.Ui.FindElementOnScreen("Yes"));
    }

    [Fact]
    public void Esc_closes_the_reset_question_first_then_the_shop()
    {
        using var game = new Shipped();
        game.OpenShop();
        game.Tap("ResetButton");
        game.Seconds(0.3f);
        game.Pointer.PressKey(Key.Escape);
        game.Seconds(0.3f);
        Assert.Null(game.World.Ui.FindElementOnScreen("Yes"));
        Assert.NotNull(game.World.Ui.FindElementOnScreen("Close"));
        // The second Esc closes the shop and goes no further; the game stays in the menu and skin
        // 0 stays owned, so the first Esc did not count as a "Yes".
        game.Pointer.PressKey(Key.Escape);
        game.Seconds(0.3f);
        Assert.Null(game.World.Ui.FindElementOnScreen("Close"));
        Assert.Equal(1, game.World.Store.GetInt("Skin_0_Unlocked", 0));
        Assert.Equal(0, game.World.ActiveSceneIndex);
    }

    [Fact]
    public void After_the_window_grows_the_item_bar_toggle_still_slides_onto_its_markers()
    {
        using var game = new Shipped();
        game.Enter(1);
        // Resized before the first slide, and the markers are read after each slide, so the toggle
        // must aim at their places in the larger window.
        game.World.ScreenSize = new Vector2(1920, 1080);
        game.Frame();
        var toggle = game.World.Find("ItemBarToggle")!;
        var bar = game.World.Find("ItemBar")!.Transform;
        game.Tap("ItemBarToggle");
        game.Seconds(0.4f);
        Assert.Equal(bar.Find("Open")!.Position, toggle.Transform.Position);
        game.Tap("ItemBarToggle");
        game.Seconds(0.4f);
        Assert.Equal(bar.Find("Closed")!.Position, toggle.Transform.Position);
    }

    [Fact]
    public void Tab_opens_the_item_bar_with_the_first_item_then_steps_through_the_items_and_back_to_fruits()
    {
        using var game = new Shipped();
        game.Enter(1);
        game.Gm.gameState = GameState.Runing;
        var launcher = game.World.FindFirst<qel_LineRender>()!;
        var picked = new List<(bool, int)>();
        for (int i = 0; i < 4; i++)
        {
            game.Pointer.PressKey(Key.Tab);
            game.Seconds(0.1f);
            picked.Add((launcher.useItems, launcher.itemIndex));
        }
        // The fourth Tab goes back to fruits but leaves itemIndex on the last item, hence (false,
        // 2).
        Assert.Equal(new[] { (true, 0), (true, 1), (true, 2), (false, 2) }, picked);
        Assert.True(game.World.FindFirst<InventoryUI>()!.IsOpen);
        var list = game.World.FindFirst<ScrollList>()!;
        // With fruits back in use no cell may still look picked, though the bar stays open.
        Assert.All(Enumerable.Range(0, list.VisibleCellCount), i => Assert.False(list.VisibleCell(i).GetComponent<ScrollIndexCallback_Custom>()!.IsClicked));
    }
}
