using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Gives the label on this object the interface text of <see cref="key"/> in the player's language, and again
/// whenever the language changes.
/// </summary>
public class UiText : Component
{
    public string key = "";

    protected override void OnEnabled()
    {
        Listen(World.Text.Changed, Refresh);
        Refresh();
    }

    public void Refresh()
    {
        if (key.Length == 0) return;
        var label = GetComponent<TextLabel>();
        if (label != null) label.text = World.Text.Get(key, World.Log);
    }
}
