/*
 * Turns a click on the linked button into ShowRewardAd on the live game manager, listening from
 * start until destruction.
 */
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The button that asks for a rewarded video, through the game manager.</summary>
public class RewardAdButton : Component
{
    public Button? button;
    Action? _onClick;

    protected override void OnStarted()
    {
        if (!button.IsAlive()) return;
        // Kept in a field so that OnDestroyed removes the same delegate that was added.
        _onClick ??= OnButtonClick;
        button!.onClick.AddListener(_onClick);
    }

    protected override void OnDestroyed()
    {
        if (_onClick != null && button.IsAlive()) button!.onClick.RemoveListener(_onClick);
    }

    public void OnButtonClick()
    {
        var gm = qel_GameManager._instance;
        if (gm.IsAlive()) gm!.ShowRewardAd();
    }
}
