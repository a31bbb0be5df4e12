/*
 * Fruits accepted by the type range join a shared list on trigger entry and drop out on exit. The
 * first entry starts a polling loop that stores the nearest fruit as the target, and the exit that
 * empties the list stops it.
 */
using System.Collections;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A fruit tracker: keeps a fox's detection list and finds the nearest fruit once a second, but neither moves nor eats.</summary>
public class test2 : Component
{
    [RuntimeOnly] public List<SceneObject> detect = new(32);
    public FruitType fruitType_Max;
    public FruitType fruitType_Min;
    [RuntimeOnly] public SceneObject? food_target;
    [RuntimeOnly] public Routine? fruitDetectionCoroutine;

    protected override void OnTriggerEnter(Collider other)
    {
        if (FruitDetection.Accepts(other, fruitType_Min, fruitType_Max) is not { } fruit) return;
        detect.Add(fruit);
        // A stored handle means a loop is already running, so a second fruit only joins the list.
        fruitDetectionCoroutine ??= StartRoutine(HandleFruitWithinRange());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!FruitDetection.Leaves(other, detect)) return;
        if (detect.Count == 0 && fruitDetectionCoroutine != null)
        {
            StopRoutine(fruitDetectionCoroutine);
            // Clearing the handle lets the next fruit start a new loop; a stale one would block
            // the ??= in OnTriggerEnter.
            fruitDetectionCoroutine = null;
        }
    }

    public IEnumerator HandleFruitWithinRange()
    {
        while (true)
        {
            Log.Info("协程执行：水果检测");
            if (detect.Count == 0) food_target = null;
            else if (FruitDetection.Nearest(detect, Transform.Position, out float distance) is { } nearest)
            {
                food_target = nearest;
                Log.Info($"Closest Fruit: {nearest.Name} at distance: {distance}");
            }
            yield return Wait.Seconds(1f);
        }
    }
}
