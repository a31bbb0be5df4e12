using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>One inventory entry. The entry with ID k sits at position k of the game manager's list; the ID is also its store key.</summary>
public class ItemSystem : Component
{
    public int itemID = 0;
    [AtLeast(0)] public int quantity = 0;
}
