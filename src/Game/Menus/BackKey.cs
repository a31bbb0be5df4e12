using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The back key (Esc): closes the settings panel when it is open; otherwise, in a level, leaves for the menu
/// through this object's scene manager, exactly as its menu button would.
/// </summary>
public class BackKey : Component
{
    public AudioButton? settings;
    public qel_SceneManager? leave;

    protected override void OnEnabled() => Listen(World.Ui.BackRequested, Back);

    public void Back()
    {
        if (settings.IsAlive() && settings.IsExpand)
        {
            settings.OnButtonClick();
            return;
        }
        if (leave.IsAlive()) leave.SceneChange();
    }
}
