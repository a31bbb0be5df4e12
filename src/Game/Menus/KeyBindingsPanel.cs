using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The keys page of the settings: one button per <see cref="KeyAction"/> showing its key. Press one, then the new
/// key: it is bound and saved at once, unless another action has it (refused, naming that action). A click
/// anywhere else keeps the old key. "Reset to defaults" brings every key back.
/// </summary>
public class KeyBindingsPanel : Component, IPointerClickHandler
{
    /// <summary>In the order of <see cref="KeyAction"/>.</summary>
    public List<UiImage> keyButtons = new();
    public List<TextLabel> keyTexts = new();
    /// <summary>The actions' names beside their buttons (the messages name actions the same way).</summary>
    public List<TextLabel> actionTexts = new();
    public TextLabel? message;
    public Color idleColor = new(0.36f, 0.55f, 0.94f);
    public Color listeningColor = new(1f, 0.75f, 0.24f);

    int _listening = -1;
    // The click that chose the action comes up after the press; only a later press cancels.
    bool _armed;

    KeyBindings Keys => World.Settings.Keys;

    protected override void OnEnabled()
    {
        Listen(World.Text.Changed, Refresh);
        Say("");
        Refresh();
    }

    protected override void OnDisabled() => StopListening();

    /// <summary>Bound to each key button: waits for the key of that action.</summary>
    public void Listen(int action)
    {
        if (action < 0 || action >= KeyBindings.Actions.Length) return;
        if (_listening == action) { StopListening(); Say(""); return; }
        _listening = action;
        _armed = false;
        Keys.Capturing = true;
        var a = (KeyAction)action;
        Say(Format("keys.press", a, Keys[a], null));
        Refresh();
    }

    public void ResetToDefaults()
    {
        StopListening();
        Keys.ResetToDefaults();
        World.Settings.Save(World.Log);
        Say(World.Text.Get("keys.wasReset", World.Log));
        Refresh();
    }

    protected override void OnFrame()
    {
        if (_listening < 0) return;
        var typed = Input.KeysTyped;
        if (typed.Count > 0)
        {
            var action = (KeyAction)_listening;
            var key = typed[0];
            StopListening();
            switch (Keys.Bind(action, key, out var clash))
            {
                case BindResult.Bound:
                    World.Settings.Save(World.Log);
                    Say(Format("keys.bound", action, key, null));
                    break;
                case BindResult.Unchanged:
                    Say(Format("keys.bound", action, key, null));
                    break;
                case BindResult.Clash:
                    Say(Format("keys.clash", action, key, clash));
                    break;
                default:
                    Say(Format("keys.notBindable", action, key, null));
                    break;
            }
            Refresh();
            return;
        }
        if (Input.PointerWentDown && _armed) { StopListening(); Say(""); Refresh(); return; }
        if (!Input.PointerHeld) _armed = true;
    }

    /// <summary>A click on the page itself stays here: it would otherwise reach the gear and close the settings.</summary>
    public void OnPointerClick(PointerEvent e) { }

    void StopListening()
    {
        if (_listening >= 0 && World.Settings.Keys.Capturing) World.Settings.Keys.Capturing = false;
        _listening = -1;
    }

    string ActionName(KeyAction action) =>
        (int)action < actionTexts.Count && actionTexts[(int)action].IsAlive() ? actionTexts[(int)action].text : action.ToString();

    string Format(string textKey, KeyAction action, Key key, KeyAction? other) =>
        World.Text.Get(textKey, World.Log)
            .Replace("{action}", ActionName(action))
            .Replace("{key}", KeyBindings.Display(key))
            .Replace("{other}", other is KeyAction o ? ActionName(o) : "");

    void Say(string text)
    {
        if (message.IsAlive()) message.text = text;
    }

    public void Refresh()
    {
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            if (i < keyTexts.Count && keyTexts[i].IsAlive())
                keyTexts[i].text = i == _listening ? "..." : KeyBindings.Display(Keys[(KeyAction)i]);
            if (i < keyButtons.Count && keyButtons[i].IsAlive())
                keyButtons[i].color = i == _listening ? listeningColor : idleColor;
        }
    }
}
