/*
 * Plays a call sound on contact, then ignores further hits until CoolDown, scheduled by its name,
 * clears the flag.
 */
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Call sound 0 on a hard impact, then quiet for a cool-down.</summary>
public class CollisionAudio : Component
{
    // 碰撞所需要的力度
    [AtLeast(0)] public float _triggerForce = 5;
    // 冷却时间
    [AtLeast(0)] public float _coolDownTime = 0.5f;
    bool _isTriggered;

    public bool IsTriggered => _isTriggered;

    protected override void OnContactEnter(Contact contact)
    {
        // A speed equal to the threshold counts; hits during the cool-down do not extend it.
        if (contact.RelativeVelocity.Length() < _triggerForce || _isTriggered) return;
        _isTriggered = true;
        SoundManager.Instance?.PlayCallAudio(0);
        CallLater("CoolDown", _coolDownTime);
    }

    [CalledLater]
    void CoolDown() => _isTriggered = false;
}
