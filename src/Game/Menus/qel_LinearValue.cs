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
    Routine? _swing;

    public void StartClick() => CallLater("PlayAnimation", StartDelay);

    [CalledLater]
    public void PlayAnimation()
    {
        if (MenuTarget.IsAlive() && MenuTarget.ActiveInHierarchy) _swing = StartRoutine(LinearVariation());
    }

    public void EndClick() => _swing = StartRoutine(EndVariation());

    public IEnumerator LinearVariation() => Swing(StartClickCurve, StartClickDuration);

    public IEnumerator EndVariation() => Swing(EndClickCurve, EndClickDuration);

    // One swing at a time: a closing swing started while the opening one runs would otherwise be fought over.
    IEnumerator Swing(Curve? curve, float duration)
    {
        StopRoutine(_swing);
        return PanelSwing.Run(World, MenuTarget, curve, duration);
    }
}
