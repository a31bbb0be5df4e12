using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>One count label of an item kind ("owned 3": how many are held, not a pack size); its effect plays whenever the count it shows changes.</summary>
public class ItemDisplay : Component
{
    public int itemID;
    public FeedbackPlayer? successFeedback;
    public TextLabel? textLabel;
    int previousQuantity = 0;

    protected override void OnStarted() => CallLater("UpdateDisplay", 0.2f);

    /// <summary>Shows the quantity held now. The scene's controls call it after the inventory changes.</summary>
    public void UpdateDisplay()
    {
        var gm = qel_GameManager._instance;
        int q = gm.IsAlive() ? gm!.GetItemQuantity(itemID) : 0;
        if (textLabel.IsAlive())
            textLabel!.text = string.Format(CultureInfo.InvariantCulture, World.Text.Get("menu.owned", World.Log, "owned {0}"), q);
        if (q != previousQuantity && successFeedback.IsAlive()) successFeedback!.Play();
        previousQuantity = q;
    }
}
