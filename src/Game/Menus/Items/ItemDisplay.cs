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
    // The count the label shows (none yet): an unchanged count is not written again, which would make a string.
    int _shownQuantity = int.MinValue;
    // The label for the count held at the start, made as the cell comes into play rather than at the refresh.
    int _readyQuantity;
    string? _readyText;

    protected override void OnStarted()
    {
        Listen(World.Text.Changed, ShowLabels);
        ShowPrice();
        _readyQuantity = Held();
        _readyText = Format("menu.owned", "owned {0}", _readyQuantity);
        CallLater("UpdateDisplay", 0.2f);
    }

    int Held() => qel_GameManager._instance is { } gm && gm.IsAlive() ? gm.GetItemQuantity(itemID) : 0;

    void ShowCount(int q)
    {
        if (q == _shownQuantity || !textLabel.IsAlive()) return;
        textLabel!.text = q == _readyQuantity && _readyText != null ? _readyText : Format("menu.owned", "owned {0}", q);
        _shownQuantity = q;
    }

    /// <summary>Shows the quantity held now. The scene's controls call it after the inventory changes.</summary>
    [CalledLater]
    public void UpdateDisplay()
    {
        int q = Held();
        ShowCount(q);
        if (q != previousQuantity && successFeedback.IsAlive()) successFeedback!.Play();
        previousQuantity = q;
    }

    // A change of language rewrites both labels, the count without its effect.
    void ShowLabels()
    {
        _shownQuantity = int.MinValue;
        _readyText = null;
        ShowCount(previousQuantity);
        ShowPrice();
    }

    void ShowPrice()
    {
        if (priceLabel.IsAlive()) priceLabel!.text = Format("menu.each", "{0} each", price);
    }

    string Format(string key, string english, int figure) =>
        string.Format(CultureInfo.InvariantCulture, World.Text.Get(key, World.Log, english), figure);
}
