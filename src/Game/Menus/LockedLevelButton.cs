using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Greys out a scene button whose level is still locked (the results panel's next-level button after a
/// loss), so the player sees why a click does nothing; the button opens again once the level is unlocked.
/// </summary>
public class LockedLevelButton : Component
{
    Button? _button;
    qel_SceneManager? _scene;

    protected override void OnStarted()
    {
        _button = GetComponent<Button>();
        _scene = GetComponent<qel_SceneManager>();
    }

    protected override void OnFrame()
    {
        var gm = qel_GameManager._instance;
        if (_button == null || _scene == null || !gm.IsAlive()) return;
        _button.interactable = _scene.sceneIndex <= 0 || _scene.sceneIndex <= gm.canGoScene;
    }
}
