namespace FruitVolley.Engine;

public sealed partial class World
{
    /// <summary>The UI: canvases, layout, pointer events on UI elements.</summary>
    public UiSystem Ui => Module<UiSystem>();
}
