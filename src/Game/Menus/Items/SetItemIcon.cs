using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The picture of what the launcher fires next ("ImageUI" beside the aim pad): the next fruit, or the chosen
/// item in item mode. Wired to the aim pad's release after the launcher's own release, so it shows the fruit
/// the launcher has just picked.
/// </summary>
public class SetItemIcon : Component
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public UiImage? image;
    public qel_LineRender? qel_LineRender;
    public int itemindex_UI;
    // 物品图标
    public bool useItems;
    public Sprite?[] ItemSprites = Array.Empty<Sprite?>();
    /// <summary>On the card in item mode: how many of the chosen item are left ("x 3").</summary>
    public TextLabel? countLabel;

    protected override void OnStarted() => UpdateIndex();

    /// <summary>The aim pad was released.</summary>
    public void AddUnLock() => UpdateIndex();

    /// <summary>
    /// Shows the item picture and how many are left in item mode, else the launcher's next fruit; once the last
    /// item is gone the launcher fires fruits again, and the card shows the fruit.
    /// </summary>
    public void UpdateIndex()
    {
        if (!image.IsAlive()) return;
        var gm = qel_GameManager._instance;
        int left = gm.IsAlive() ? gm.GetItemQuantity(itemindex_UI) : 0;
        bool item = useItems && left > 0;
        if (countLabel.IsAlive()) countLabel.text = item ? "x " + FloatText.Format(left) : "";
        if (item)
        {
            if (itemindex_UI >= 0 && itemindex_UI < ItemSprites.Length) image!.sprite = ItemSprites[itemindex_UI];
            else Log.Error($"{this}.ItemSprites: no picture for item {itemindex_UI}");
            return;
        }
        if (!qel_LineRender.IsAlive()) return;
        int i = qel_LineRender!.index;
        if (i >= 0 && i < sprites.Length) image!.sprite = sprites[i];
        else Log.Error($"{this}.sprites: no picture for fruit {i}");
    }
}
