namespace FruitVolley.Engine;

/// <summary>A collision shape on an object. Shapes, materials and simulation come with the physics module.</summary>
public abstract partial class Collider : Component
{
    public bool isTrigger;
}
