using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Gives the label on this object the interface text of <see cref="key"/> in the player's language, and again
/// whenever the language changes.
/// </summary>
public class UiText : Component, ITextKeys
{
    public string key = "";

    public IEnumerable<string> TextKeys => [key];

    // The text the label was authored with: shown when no table has the key.
    string? _authored;

    protected override void OnEnabled()
    {
        Listen(World.Text.Changed, Refresh);
        Refresh();
    }

    public void Refresh()
    {
        if (key.Length == 0) return;
        var label = GetComponent<TextLabel>();
        if (label == null) return;
        _authored ??= label.text;
        label.text = World.Text.Get(key, World.Log, _authored);
    }
}
