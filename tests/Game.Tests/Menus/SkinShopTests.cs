using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;
using static FruitVolley.Game.Tests.LoopFixtures;

namespace FruitVolley.Game.Tests;

public sealed class SkinShopTests : IDisposable
{
    readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opening the folder again stands for a restart: a test sets flags in one store, calls Flush,
    /// and starts the game on a newly opened one, which sees only what was flushed.
    /// </summary>
    PersistentStore OpenStore() => _folder.Open();
    int InFile(string key) => _folder.InFile(key);

    /// <summary>The menu's shop: a skin manager, one button per skin with its marks, the coin label and the item shop.</summary>
    sealed class Shop
    {
        public required SkinManager Skins;
        public required SkinShopBotton[] Buttons;
        public required GoldDisplay Gold;
        public required ShopSystem Items;

        /// <summary>
        /// The tree is built detached so that prices, indices and references are set before the
        /// components start; Bring puts it in the world and the frame lets start-up run. The array
        /// position is the skin index, and totalSkins is independent of the number of buttons, so a
        /// manager can count four skins beside a single button.
        /// </summary>
        public static Shop Build(World world, int[] prices, int totalSkins = 4)
        {
            var root = world.CreateDetached("Shop");
            var skins = root.AddComponent<SkinManager>();
            skins.totalSkins = totalSkins;
            var gold = TestWorlds.Child(root, "Gold").AddComponent<GoldDisplay>();
            gold.textLabel = gold.Object.AddComponent<TextLabel>();
            var items = TestWorlds.Child(root, "ItemShop").AddComponent<ShopSystem>();
            items.goldDisplay = gold;
            var buttons = new SkinShopBotton[prices.Length];
            for (int i = 0; i < prices.Length; i++)
            {
                var b = TestWorlds.Child(root, "Skin" + i).AddComponent<SkinShopBotton>();
                b._skinIndex = i;
                b.SkinPrice = prices[i];
                b._skinManager = skins;
                b.goldDisplay = gold;
                b.PriceText = TestWorlds.Child(b.Object, "Price").AddComponent<TextLabel>();
                b.SuccessIcon = TestWorlds.Child(b.Object, "Owned").AddComponent<UiImage>();
                b.UseThisSkinIcon = TestWorlds.Child(b.Object, "InUse").AddComponent<UiElement>();
                buttons[i] = b;
            }
            world.Bring(root);
            world.Frame(Frame);
            return new Shop { Skins = skins, Buttons = buttons, Gold = gold, Items = items };
        }

    }

    /// <summary>
    /// The in-use mark is read from its horizontal scale, not its active flag: 1.1 is shown, 0 is
    /// hidden. A skin for sale therefore gives (true, false, 0), an owned one (false, true, 0) and
    /// the one in use (false, true, 1.1).
    /// </summary>
    static (bool price, bool owned, float inUse) Marks(SkinShopBotton b) =>
        (b.PriceText!.Object.ActiveSelf, b.SuccessIcon!.Object.ActiveSelf, b.UseThisSkinIcon!.Transform.LocalScale.X);

    [Fact]
    public void A_fresh_store_owns_and_uses_skin_0_only_and_its_button_shows_both_marks()
    {
        using var world = StartGame(out _, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0, 50, 80, 120 });

        Assert.Equal((1, 1), (InFile("Skin_0_Unlocked"), InFile("Skin_0_Active")));
        Assert.Equal(new[] { true, false, false, false }, Enumerable.Range(0, 4).Select(shop.Skins.IsSkinUnlocked));
        Assert.Equal((false, true, 1.1f), Marks(shop.Buttons[0]));
        Assert.Equal((true, false, 0f), Marks(shop.Buttons[1]));
    }

    /// <summary>
    /// Whether the key exists decides if skin 0 is handed out, not its value. With a stored 0 the
    /// skin stays locked and its active flag is not written either, hence the -1.
    /// </summary>
    [Fact]
    public void A_stored_skin_0_flag_of_any_value_is_left_alone()
    {
        var store = OpenStore();
        store.SetInt("Skin_0_Unlocked", 0);
        store.Flush();
        using var world = StartGame(out _, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0, 50 });
        Assert.False(shop.Skins.IsSkinUnlocked(0));
        Assert.Equal(-1, InFile("Skin_0_Active"));
    }

    [Theory]
    // stored (index, owned, in use) flags: the skin the aim line draws once the shop has started
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 2, 1, 1 }, 2)]
    [InlineData(new[] { 3, 0, 1 }, 0)]     // in use but not owned: not drawn
    [InlineData(new[] { 5, 1, 1 }, 0)]     // beyond the shop's skins
    public void A_restart_draws_the_skin_the_store_has_in_use(int[] flags, int drawn)
    {
        var store = OpenStore();
        // The empty row keeps the store fresh, so the shop hands out skin 0 itself. The other rows
        // first store skin 0 as owned, which stops that set-up, and then add their own skin: { 3,
        // 0, 1 } stores Skin_3_Unlocked as 0 and Skin_3_Active as 1.
        if (flags.Length > 0)
        {
            store.SetInt("Skin_0_Unlocked", 1);
            store.SetInt($"Skin_{flags[0]}_Unlocked", flags[1]);
            store.SetInt($"Skin_{flags[0]}_Active", flags[2]);
            store.Flush();
        }
        using var world = StartGame(out var gm, store: OpenStore());
        Shop.Build(world, new[] { 0, 20, 40, 80 });
        Assert.Equal(drawn, gm.skinIndex);
    }

    [Theory]
    // coins, price: bought?
    [InlineData(50, 50, true)]     // exactly the price buys and leaves nothing
    [InlineData(49, 50, false)]    // one coin short changes nothing
    [InlineData(500, 50, true)]
    public void A_press_buys_a_skin_it_can_afford_and_saves_the_skin_and_its_price_at_once(int coins, int price, bool bought)
    {
        using var world = StartGame(out var gm, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0, price, 80, 120 });
        gm.globalCoins = coins;
        int savedCoins = InFile("Coins");
        using var log = world.Log.Capture();

        shop.Buttons[1].OnBottonDown();

        Assert.Equal(bought ? coins - price : coins, gm.globalCoins);
        Assert.Equal(bought ? 1 : -1, InFile("Skin_1_Unlocked"));   // flushed with the press
        Assert.Equal(bought ? coins - price : savedCoins, InFile("Coins")); // and the price with it: no free skin after a crash
        // Bought: owned, and the price's place offers to use it; not bought: the price stays.
        Assert.Equal(bought ? (true, true, 0f) : (true, false, 0f), Marks(shop.Buttons[1]));
        Assert.Equal(bought ? "USE" : price.ToString(), shop.Buttons[1].PriceText!.text);
        Assert.Equal(!bought, log.Texts(LogLevel.Info).Contains("金币不足"));
        Assert.False(shop.Skins.IsSkinActive(1));                    // buying does not put it in use
        Assert.Equal(0, gm.skinIndex);
        if (bought) Assert.Equal((gm.globalCoins).ToString(), shop.Gold.textLabel!.text);
    }

    [Fact]
    public void Pressing_an_owned_skin_puts_it_in_use_clears_the_others_and_moves_the_in_use_mark()
    {
        using var world = StartGame(out var gm, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0, 50, 80, 120 });
        gm.globalCoins = 200;
        shop.Buttons[2].OnBottonDown();   // buy
        shop.Buttons[2].OnBottonDown();   // use

        Assert.Equal(2, gm.skinIndex);
        Assert.Equal(new[] { 0, 0, 1, 0 }, Enumerable.Range(0, 4).Select(i => InFile($"Skin_{i}_Active")));
        // The one it replaced is owned and offers "USE" where its price was; the one in use carries the mark.
        Assert.Equal((true, true, 0f), Marks(shop.Buttons[0]));
        Assert.Equal("USE", shop.Buttons[0].PriceText!.text);
        Assert.Equal((false, true, 1.1f), Marks(shop.Buttons[2]));
        Assert.Equal(120, gm.globalCoins);
    }

    /// <summary>
    /// A button follows skin changes only while its object is active. Button 0 is hidden before
    /// skin 1 goes into use, so its mark keeps the scale 1.1 until showing the object makes it read
    /// the current state.
    /// </summary>
    [Fact]
    public void A_hidden_skin_button_misses_the_switch_and_catches_up_when_shown()
    {
        using var world = StartGame(out var gm, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0, 50 });
        gm.globalCoins = 50;
        shop.Buttons[1].OnBottonDown();
        shop.Buttons[0].Object.SetActive(false);
        shop.Buttons[1].OnBottonDown();
        Assert.Equal(1.1f, Marks(shop.Buttons[0]).inUse);   // stale while hidden
        shop.Buttons[0].Object.SetActive(true);
        Assert.Equal(0f, Marks(shop.Buttons[0]).inUse);
        Assert.Equal(1.1f, Marks(shop.Buttons[1]).inUse);
    }

    /// <summary>
    /// Clearing runs over totalSkins and not over the buttons, since this shop has just one. A -1
    /// marks a flag the switch did not write: with 3 skins and index 1, skins 3 and 4 stay absent
    /// from the file.
    /// </summary>
    [Theory]
    // total skins, index switched to: the active flags of skins 0 .. 4 afterwards
    [InlineData(3, 3, new[] { 0, 0, 0, 1, -1 })]   // beyond the last skin: 0 .. 2 cleared, 3 set
    [InlineData(3, 1, new[] { 0, 1, 0, -1, -1 })]
    [InlineData(4, 0, new[] { 1, 0, 0, 0, -1 })]
    public void A_switch_clears_the_counted_skins_and_sets_the_one_asked_for(int totalSkins, int index, int[] flags)
    {
        using var world = StartGame(out var gm, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0 }, totalSkins);
        int raised = 0;
        // Subscribed after Build, so a change raised during start-up is not counted.
        SkinManager.OnSkinChanged.Subscribe(() => raised++);

        shop.Skins.SwitchActiveSkin(index);

        Assert.Equal(flags, Enumerable.Range(0, 5).Select(i => InFile($"Skin_{i}_Active")));
        Assert.Equal(index, gm.skinIndex);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_reset_takes_back_only_the_aim_lines_bought_so_closing_the_game_at_once_keeps_coins_levels_items_bests_and_hints()
    {
        // Found in play: RESET said "Aim lines you bought will be lost", erased the whole file, and a player who
        // then closed the game came back to 12 coins, one level, no best scores and every hint card again.
        using var world = StartGame(out var gm, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0, 50, 80, 120 });
        gm.globalCoins = 300;
        gm.canGoScene = 3;
        gm.AddItem(2, 4);
        gm.SaveInventory();
        world.Store.SetInt(qel_GameManager.BestKey(2), 640);
        world.Store.SetInt("HintSeen1", 1);
        world.Store.SetInt(DailyRun.BestKey(new DateOnly(2027, 1, 2)), 252);
        world.Store.Flush();
        shop.Buttons[3].OnBottonDown();
        shop.Buttons[3].OnBottonDown();
        Assert.Equal((1, 1, 180), (InFile("Skin_3_Unlocked"), InFile("Skin_3_Active"), InFile("Coins")));

        shop.Skins.ResetAllData();

        // In the file at once, with no settlement after it: only the skins are back to a first run's.
        Assert.Equal((1, 1, -1, -1), (InFile("Skin_0_Unlocked"), InFile("Skin_0_Active"), InFile("Skin_3_Unlocked"), InFile("Skin_3_Active")));
        Assert.Equal((180, 3, 9), (InFile("Coins"), InFile("CanGoScene"), InFile("2")));
        Assert.Equal((640, 1, 252), (InFile("Best2"), InFile("HintSeen1"), InFile("Daily/2027-01-02")));
        // The line taken back is no longer drawn: the shop's "in use" and the aim line agree.
        Assert.Equal(0, gm.skinIndex);
        // Leaving for a level settles as before and brings nothing back.
        world.Find("Play")!.GetComponent<qel_SceneManager>()!.SceneChange();
        world.Frame(Frame);
        Assert.Equal((180, 3, 9), (InFile("Coins"), InFile("CanGoScene"), InFile("2")));
        Assert.Equal((1, -1), (InFile("Skin_0_Unlocked"), InFile("Skin_3_Unlocked")));
    }

    [Theory]
    // item named first (-1: none), price, coins: item quantities afterwards, coins afterwards
    [InlineData(2, 30, 30, new[] { 5, 5, 6 }, 0)]
    [InlineData(-1, 10, 50, new[] { 6, 5, 5 }, 40)]     // no item named: item 0
    [InlineData(1, 31, 30, new[] { 5, 5, 5 }, 30)]     // short: nothing
    [InlineData(7, 10, 50, new[] { 5, 5, 5 }, 50)]     // an item the inventory does not keep: no sale
    public void An_item_purchase_adds_one_of_the_named_item_and_takes_its_price(int named, int price, int coins, int[] quantities, int left)
    {
        using var world = StartGame(out var gm, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0 });
        gm.globalCoins = coins;
        Run(world, 0.2f);   // the coin label's first refresh

        if (named >= 0) shop.Items.BuyItem(named);
        shop.Items.SubtractCoins(price);

        Assert.Equal(quantities, new[] { 0, 1, 2 }.Select(gm.GetItemQuantity));
        Assert.Equal(left, gm.globalCoins);
        Assert.Equal(left.ToString(), shop.Gold.textLabel!.text);
        // Saved at once, item and price together; nothing written when nothing was sold.
        bool sold = left != coins;
        Assert.Equal(sold ? quantities : new[] { -1, -1, -1 }, new[] { "0", "1", "2" }.Select(InFile));
        Assert.Equal(sold ? left : -1, InFile("Coins"));
    }

    [Theory]
    [InlineData("skin")]
    [InlineData("item")]
    public void A_purchase_then_a_kill_keeps_the_cost_and_what_was_bought_together(string what)
    {
        var store = OpenStore();
        using var world = StartGame(out var gm, store: store);
        var shop = Shop.Build(world, new[] { 0, 70 });
        gm.globalCoins = 100;
        string bought = what == "skin" ? "Skin_1_Unlocked" : "1";

        // A kill in the middle of the purchase's save: neither half of it reaches the file.
        store.BeforeTempWrite = fs => { fs.Write("{\"format\": 1, \"values\": {\"Coi"u8); fs.Flush(); throw new IOException("killed"); };
        Buy();
        Assert.Equal((-1, -1), (InFile("Coins"), InFile(bought)));

        // A kill right after it (no settlement, the world simply gone): both halves are there.
        store.BeforeTempWrite = null;
        gm.globalCoins = 100;
        Buy();
        Assert.Equal(30, gm.globalCoins);
        Assert.Equal((30, what == "skin" ? 1 : gm.GetItemQuantity(1)), (InFile("Coins"), InFile(bought)));

        void Buy()
        {
            if (what == "skin") shop.Buttons[1].SubtractCoins();
            else { shop.Items.BuyItem(1); shop.Items.SubtractCoins(70); }
        }
    }

    /// <summary>
    /// The named item outlives the payment: two payments of 20 after one BuyItem(1) raise item 1
    /// from 5 to 7 and lower the coins from 100 to 60.
    /// </summary>
    [Fact]
    public void A_second_payment_without_naming_an_item_buys_the_last_item_named_again()
    {
        using var world = StartGame(out var gm, store: OpenStore());
        var shop = Shop.Build(world, new[] { 0 });
        gm.globalCoins = 100;
        shop.Items.BuyItem(1);
        shop.Items.SubtractCoins(20);
        shop.Items.SubtractCoins(20);
        Assert.Equal((7, 60), (gm.GetItemQuantity(1), gm.globalCoins));
    }
}
