using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The saved coin balance label; the shops refresh it after every purchase.</summary>
public class GoldDisplay : Component
{
    int gold;
    public TextLabel? textLabel;

    protected override void OnStarted() => CallLater("UpdateTextData", 0.1f);

    [CalledLater]
    public void UpdateTextData()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        gold = gm!.globalCoins;
        if (textLabel.IsAlive()) textLabel!.text = gold.ToString(CultureInfo.InvariantCulture);
    }
}
