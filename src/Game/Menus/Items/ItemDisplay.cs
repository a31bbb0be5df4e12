using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// One shop cell of an item kind: its count label ("owned 3": how many are held, not a pack size) and its price
/// label ("5 each"); the count's effect plays whenever the count it shows changes.
/// </summary>
public class ItemDisplay : Component, ITextKeys
{
    public IEnumerable<string> TextKeys => ["menu.owned", "menu.each"];

    public int itemID;
    /// <summary>What one of the item costs: the figure the cell's button charges.</summary>
    [AtLeast(0)] public int price;
    public FeedbackPlayer? successFeedback;
    public TextLabel? textLabel;
    public TextLabel? priceLabel;
    int previousQuantity = 0;

    protected override void OnStarted()
    {
        Listen(World.Text.Changed, ShowLabels);
        ShowPrice();
        CallLater("UpdateDisplay", 0.2f);
    }

    /// <summary>Shows the quantity held now. The scene's controls call it after the inventory changes.</summary>
    [CalledLater]
    public void UpdateDisplay()
    {
        var gm = qel_GameManager._instance;
        int q = gm.IsAlive() ? gm!.GetItemQuantity(itemID) : 0;
        if (textLabel.IsAlive())
            textLabel!.text = Format("menu.owned", "owned {0}", q);
        if (q != previousQuantity && successFeedback.IsAlive()) successFeedback!.Play();
        previousQuantity = q;
    }

    // A change of language rewrites both labels, the count without its effect.
    void ShowLabels()
    {
        if (textLabel.IsAlive())
            textLabel!.text = Format("menu.owned", "owned {0}", previousQuantity);
        ShowPrice();
    }

    void ShowPrice()
    {
        if (priceLabel.IsAlive()) priceLabel!.text = Format("menu.each", "{0} each", price);
    }

    string Format(string key, string english, int figure) =>
        string.Format(CultureInfo.InvariantCulture, World.Text.Get(key, World.Log, english), figure);
}
