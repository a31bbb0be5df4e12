using System.Collections;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Swings a menu element about the screen's z axis along drawn curves when a menu opens (after a delay) and closes.</summary>
public class qel_LinearValue : Component
{
    public Curve? StartClickCurve;
    public Curve? EndClickCurve;
    [AtLeast(0)] public float StartClickDuration = 0.5f;
    [AtLeast(0)] public float EndClickDuration = 0.5f;
    [AtLeast(0)] public float StartDelay = 0.5f;
    public SceneObject? MenuTarget;
    float _lastStartClickAt = 0;

    public void StartClick() => CallLater("PlayAnimation", StartDelay);

    public void PlayAnimation()
    {
        if (MenuTarget.IsAlive() && MenuTarget.ActiveInHierarchy) StartRoutine(LinearVariation());
    }

    public void EndClick() => StartRoutine(EndVariation());

    public IEnumerator LinearVariation() => Swing(StartClickCurve, StartClickDuration);

    public IEnumerator EndVariation() => Swing(EndClickCurve, EndClickDuration);

    IEnumerator Swing(Curve? curve, float duration)
    {
        _lastStartClickAt = Time.GameTime;
        while (true)
        {
            float elapsed = Time.GameTime - _lastStartClickAt;
            if (elapsed >= duration) yield break;
            float a = curve?.Evaluate(elapsed / duration) ?? 0f;
            // Reduced motion: the panel opens without its swing.
            if (World.Settings.ReducedMotion) a = 0f;
            if (MenuTarget.IsAlive()) MenuTarget.Transform.Rotation = Euler.ToQuaternion(0, 0, a);
            yield return null;
        }
    }
}
