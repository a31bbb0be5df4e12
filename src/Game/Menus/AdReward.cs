using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The ad bonus: when the player takes it, the station of the strip nearest the swinging pointer gives the
/// multiplier, which multiplies the game-over screen's coin label and becomes the game manager's ad bonus.
/// </summary>
public class AdReward : Component
{
    /// <summary>Multiplier of station 1 to 7: the middle pays most.</summary>
    public static readonly float[] StationMultipliers = { 1.5f, 2f, 3f, 4f, 3f, 2f, 1.5f };

    /// <summary>The stations, in <see cref="strip"/>'s own frame when it is set.</summary>
    public Vector3[]? position;
    /// <summary>
    /// The frame the stations are written in. The panel grows and swings in, so stations kept in canvas pixels
    /// would only match the tiles once it has settled; in the strip's frame they match at any scale.
    /// </summary>
    public Transform? strip;
    public SceneObject? Target;
    public GameOverUI? gameOverUI;
    public float AddScore = 1;

    /// <summary>Chooses the station nearest the pointer and applies its multiplier.</summary>
    public void FindClosestPositionIndex()
    {
        if (position == null || position.Length == 0 || !Target.IsAlive())
        {
            Log.Error("你妈的，位置数组为空或目标对象未设置");
            return;
        }
        var pointer = strip.IsAlive() ? strip!.InverseTransformPoint(Target!.Transform.Position) : UiSpace.PositionOf(Target!.Transform);
        float best = float.MaxValue;
        int station = 0;
        for (int i = 0; i < position.Length; i++)
        {
            float d = Vector3.Distance(position[i], pointer);
            if (d < best)
            {
                best = d;
                station = i + 1;
            }
        }
        // A station past the seventh has no multiplier of its own: the last one chosen stands.
        if (station >= 1 && station <= StationMultipliers.Length) AddScore = StationMultipliers[station - 1];
        if (gameOverUI.IsAlive()) gameOverUI!.ShowAdBonus(AddScore);
        ShowAdReward();
    }

    /// <summary>Stores the multiplier as the game manager's ad bonus, which the settlement pays.</summary>
    public void ShowAdReward()
    {
        var gm = qel_GameManager._instance;
        if (gm.IsAlive()) gm!.ADBonus = AddScore;
    }
}
