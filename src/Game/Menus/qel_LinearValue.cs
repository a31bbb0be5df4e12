using System.Collections;
using System.Numerics;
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
            // The last frame lands on the curve's end, not the last sample short of it: a leftover tilt of a
            // fraction of a degree steps every long edge of the panel.
            bool done = duration <= 0f || elapsed >= duration;
            float a = curve?.Evaluate(done ? 1f : elapsed / duration) ?? 0f;
            // Reduced motion: the panel opens without its swing.
            if (World.Settings.ReducedMotion) a = 0f;
            if (MenuTarget.IsAlive()) MenuTarget.Transform.Rotation = a == 0f ? Quaternion.Identity : Euler.ToQuaternion(0, 0, a);
            if (done) yield break;
            yield return null;
        }
    }
}
