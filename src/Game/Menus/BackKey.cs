using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The back key (Esc): closes the first open panel of <see cref="panels"/> (a dialog before the window it sits
/// on), else the settings panel when it is open; otherwise, in a level, leaves for the menu through this
/// object's scene manager, exactly as its menu button would.
/// </summary>
public class BackKey : Component
{
    public AudioButton? settings;
    public qel_SceneManager? leave;
    /// <summary>Panels Esc closes, in order, each with what its own close button does.</summary>
    public List<BackPanel> panels = new();

    protected override void OnEnabled() => Listen(World.Ui.BackRequested, Back);

    public void Back()
    {
        foreach (var p in panels)
        {
            if (!p.panel.IsAlive() || !p.panel.ActiveInHierarchy) continue;
            p.close.Invoke();
            return;
        }
        if (settings.IsAlive() && settings.IsExpand)
        {
            settings.OnButtonClick();
            return;
        }
        if (leave.IsAlive()) leave.SceneChange();
    }
}

/// <summary>A panel the back key closes, and the calls that close it.</summary>
[Serializable]
public sealed class BackPanel
{
    public SceneObject? panel;
    public WiredEvent close = new();
}
