using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The settle control: ends a won game on the player's request with the win bonus.</summary>
public class ScoreSettlement : Component
{
    public void Settlement()
    {
        SoundManager.Instance?.PlayButtonSound(0);
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        gm.ADDBonusWin = 1.5f;
        gm.OnGameOverEvent();
    }
}
