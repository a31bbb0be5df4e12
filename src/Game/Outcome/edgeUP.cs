using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The trigger zone above the diorama: removes fruits (a loss while playing, a gain after the game) and
/// animals (a gain); when the game ends it sweeps down to below −20, collecting every fruit on its way.
/// </summary>
public class edgeUP : Component
{
    public float speed = 10;
    public bool isGameOver = false;

    Routine? _sweep;

    const float SweepFloor = -20f;

    protected override void OnStarted() => Listen(qel_GameManager.OnGameOver, OnGameOver, Lifetime.FirstCall);

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        var gm = qel_GameManager._instance;
        if (obj.CompareTag("Fruit"))
        {
            if (gm.IsAlive())
            {
                int k = BoundaryAmounts.KindOf(obj);
                if (gm.gameState == GameState.GameOver)
                {
                    gm.gameCoins += 5 * (k + 1);
                    gm.gameScore += 5 * (k + 1);
                    gm.sweepScore += 5 * (k + 1);
                    gm.ADDCoins();
                }
                else
                {
                    gm.gameCoins -= 7 * (k + 1);
                    gm.CutCoins();
                    LossPopups.OnFruitLost.Raise(obj.Transform.Position, 7 * (k + 1));
                }
            }
            obj.Destroy();
        }
        else if (obj.CompareTag("Animal"))
        {
            if (gm.IsAlive())
            {
                gm.gameCoins += 50;
                gm.gameScore += 50;
                gm.ADDCoins();
            }
            obj.Destroy();
        }
    }

    void OnGameOver()
    {
        var body = GetComponent<Body>();
        if (body != null)
            body.constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
        // A second game end while sweeping must not start a second sweep.
        if (_sweep == null || _sweep.IsDone) _sweep = StartRoutine(Sweep());
        isGameOver = true;
    }

    IEnumerator Sweep()
    {
        while (Transform.Position.Y > SweepFloor)
        {
            Transform.Translate(-Vector3.UnitY * (speed * Time.DeltaTime), Space.Self);
            yield return null;
        }
    }
}
