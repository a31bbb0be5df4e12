using System.Collections;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Fires the left or the right battery of fruit-fed cannons one after another.</summary>
public class CannonManager : Component
{
    // 左炮
    public CannonScript?[] L_Cannon = Array.Empty<CannonScript?>();
    // 右炮
    public CannonScript?[] R_Cannon = Array.Empty<CannonScript?>();
    // 发射间隔
    [AtLeast(0)] public float interval = 0;

    /// <summary>For a control or an animation event; the game's code does not call it.</summary>
    public void ShootsDirection(bool isLeft) => StartRoutine(Shoots(isLeft ? L_Cannon : R_Cannon));

    public IEnumerator Shoots(CannonScript?[] Cannon) => Battery.Fire(Cannon, c => c.Shoot(), interval);
}

/// <summary>Fires the left or the right battery of enemy cannons one after another.</summary>
public class EnemyCannonManager : Component
{
    // 左炮
    public EnemyCannonScript?[] L_Cannon = Array.Empty<EnemyCannonScript?>();
    // 右炮
    public EnemyCannonScript?[] R_Cannon = Array.Empty<EnemyCannonScript?>();
    // 发射间隔
    [AtLeast(0)] public float interval = 0;

    public void ShootsDirection(bool isLeft) => StartRoutine(Shoots(isLeft ? L_Cannon : R_Cannon));

    public IEnumerator Shoots(EnemyCannonScript?[] Cannon) => Battery.Fire(Cannon, c => c.Shoot(), interval);
}

/// <summary>One battery pass: each cannon in order, then the pause, also after the last.</summary>
public static class Battery
{
    public static IEnumerator Fire<T>(T?[] cannons, Action<T> shoot, float interval) where T : Component
    {
        foreach (var cannon in cannons)
        {
            if (cannon.IsAlive()) shoot(cannon!);
            yield return Wait.Seconds(interval);
        }
    }
}
