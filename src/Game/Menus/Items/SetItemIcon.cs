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

    protected override void OnStarted() => UpdateIndex();

    /// <summary>The aim pad was released.</summary>
    public void AddUnLock() => UpdateIndex();

    /// <summary>Shows the item picture in item mode, else the launcher's next fruit.</summary>
    public void UpdateIndex()
    {
        if (!image.IsAlive()) return;
        if (useItems)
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
