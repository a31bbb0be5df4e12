using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The item shop. A shop button names its item (<see cref="BuyItem"/>) and then pays its price
/// (<see cref="SubtractCoins"/>); the purchase adds one of the item and takes the coins, both saved at once in one write.
/// </summary>
public class ShopSystem : Component
{
    public GoldDisplay? goldDisplay;
    public FeedbackPlayer? noCoinsFeedback;
    public FeedbackPlayer? purchaseFeedback;
    int itemIndexEnd = 0;
    int itemPriceEnd;

    /// <summary>Names the item of the pending purchase.</summary>
    public void BuyItem(int itemIndex) => itemIndexEnd = itemIndex;

    /// <summary>Pays for the item last named (item 0 when none was).</summary>
    public void SubtractCoins(int itemPrice)
    {
        itemPriceEnd = itemPrice;
        ProcessTrade();
    }

    public void ProcessTrade()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        // A button naming an item the inventory does not keep would take the coins for nothing.
        if (!gm!.items.Exists(e => e.IsAlive() && e!.itemID == itemIndexEnd))
        {
            Log.Error($"{this}: item {itemIndexEnd} is not in the inventory; nothing is sold");
            return;
        }
        if (gm.globalCoins >= itemPriceEnd)
        {
            if (purchaseFeedback.IsAlive()) purchaseFeedback!.Play();
            gm.AddItem(itemIndexEnd, 1);
            PlayFigures.Count(World, PlayFigures.ItemsBought);
            gm.globalCoins -= itemPriceEnd;
            gm.SaveInventory();
            if (goldDisplay.IsAlive()) goldDisplay!.UpdateTextData();
        }
        else
        {
            Log.Info("金币不足");
            if (noCoinsFeedback.IsAlive()) noCoinsFeedback!.Play();
        }
    }
}
