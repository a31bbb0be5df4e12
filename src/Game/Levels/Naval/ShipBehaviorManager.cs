using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Directs the naval battle: sends enemy ships into free lanes at random moments, by designer-set lane and
/// kind chances, and makes the main ship fire a battery at a fixed rhythm toward a lane whose ship is in
/// position. A lane holds one enemy ship at a time, from its sending until it hides after sinking.
/// </summary>
public class ShipBehaviorManager : Component
{
    // 敌船刷新时间
    [AtLeast(0)] public Vector2 enemyRefreshTime;
    // 敌船刷新方向(X左、Y右、Z两边都有)
    public Vector3 enemyRefreshDirection;
    // 敌船品种刷新概率(X为大船、Y为小船)
    [Between(0, 1)] public Vector2 enemyRefreshProbability;
    // 主船
    public SceneObject? mainShip;
    // 敌船（左）
    public SceneObject? LEShip_B;
    public SceneObject? LEShip_S;
    // 敌船（右）
    public SceneObject? REShip_B;
    public SceneObject? REShip_S;
    // 主船开炮间隔
    [AtLeast(0)] public float mainShipShootInterval;
    [RuntimeOnly] public MainShipControl? mainShipControl;
    [RuntimeOnly] public EnemyShipControl? LEShip_B_Control, LEShip_S_Control, REShip_B_Control, REShip_S_Control;
    // The pause before the next ship is drawn anew each round: one wait object serves them all.
    readonly ReusableWait _refreshWait = new();

    protected override void OnCreated() => NavalFigures.Show(World);

    protected override void OnStarted()
    {
        mainShipControl = Take<MainShipControl>(mainShip, nameof(mainShip));
        LEShip_B_Control = Take<EnemyShipControl>(LEShip_B, nameof(LEShip_B));
        LEShip_S_Control = Take<EnemyShipControl>(LEShip_S, nameof(LEShip_S));
        REShip_B_Control = Take<EnemyShipControl>(REShip_B, nameof(REShip_B));
        REShip_S_Control = Take<EnemyShipControl>(REShip_S, nameof(REShip_S));
        StartRoutine(RefreshEnemyShip());
        StartRoutine(MainShipShoot());
    }

    T? Take<T>(SceneObject? ship, string field) where T : Component
    {
        var control = ship?.GetComponent<T>();
        if (control == null) Log.Error($"{Object.Path} (ShipBehaviorManager).{field}: needs an object with a {typeof(T).Name}");
        return control;
    }

    public IEnumerator RefreshEnemyShip()
    {
        while (true)
        {
            yield return _refreshWait.For(ActorRandom.Range(enemyRefreshTime.X, enemyRefreshTime.Y));
            float r1 = ActorRandom.Value;
            float r2 = ActorRandom.Value;
            bool big = r2 < enemyRefreshProbability.X;
            if (r1 < enemyRefreshDirection.X) RefreshShip(big, true);
            else if (r1 < enemyRefreshDirection.X + enemyRefreshDirection.Y) RefreshShip(big, false);
            else
            {
                // Both lanes: the drawn kind on the right, the other kind on the left.
                RefreshShip(big, false);
                RefreshShip(!big, true);
            }
            yield return null;
        }
    }

    public void RefreshShip(bool isBig, bool isLeft)
    {
        var bigShip = isLeft ? LEShip_B : REShip_B;
        var smallShip = isLeft ? LEShip_S : REShip_S;
        if (bigShip is { ActiveSelf: true } || smallShip is { ActiveSelf: true })
        {
            Log.Info(isLeft ? "左航道已被占用" : "右航道已被占用");
            return;
        }
        var ship = isBig ? bigShip : smallShip;
        var control = ship?.GetComponent<EnemyShipControl>();
        if (!ship.IsAlive() || control == null) return;
        ship!.SetActive(true);
        control.OnEnterFightPosition();
        NavalFigures.Count(World, NavalFigures.ShipsSent);
    }

    public IEnumerator MainShipShoot()
    {
        while (true)
        {
            yield return Wait.Seconds(mainShipShootInterval);
            Log.Info("主船开炮");
            if (!mainShipControl.IsAlive()) continue;
            if (InPosition(LEShip_B_Control) || InPosition(LEShip_S_Control))
                mainShipControl!.StartRoutine(mainShipControl.Shoots(mainShipControl.L_Cannon));
            else if (InPosition(REShip_B_Control) || InPosition(REShip_S_Control))
                mainShipControl!.StartRoutine(mainShipControl.Shoots(mainShipControl.R_Cannon));
        }
    }

    static bool InPosition(EnemyShipControl? ship) => ship.IsAlive() && ship!.isEnterFightPosition;
}
