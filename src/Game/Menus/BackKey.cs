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

    [RuntimeOnly] Action? _onBack;

    protected override void OnEnabled()
    {
        _onBack ??= Back;
        World.Ui.BackRequested.Subscribe(_onBack);
    }

    protected override void OnDisabled()
    {
        if (_onBack != null) World.Ui.BackRequested.Unsubscribe(_onBack);
    }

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
