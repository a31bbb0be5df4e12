namespace FruitVolley.Engine;

/// <summary>What a layout group should make of this element: preferred size (negative: keep its own), or leave it out.</summary>
public sealed class LayoutElement : Component
{
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    public bool ignoreLayout;
}
