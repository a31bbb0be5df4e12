using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A gravity bomb: a hard enough knock starts it glowing; after the countdown it pulses a push (or, with a negative
/// force, a pull) on every body near it every <see cref="UpdateDelay"/> frames while bobbing along <see cref="anim"/>,
/// held in place across the ground, and after <see cref="_duration"/> seconds it bursts and is gone.
/// </summary>
public class GravBomb : Component
{
    [AtLeast(0)] public float _triggerForce = 0.5f;
    [Size] public float _explosionRadius = 5f;
    public float _explosionForce = 500f; // below 0 pulls in: the gravity bomb
    [AtLeast(0)] public float _duration = 5f;
    public SceneObject? stopEXA;
    public SceneObject? stopEXB;
    public SceneObject? explosionB;
    [AtLeast(0)] public float EXP_countdown = 3f;
    public bool is_active = true;
    public Curve anim = new();
    // 每隔多少帧脉冲一次
    [AtLeast(0)] public int UpdateDelay = 10;
    float a;
    public float anim_speed = 0.01f;
    int frameCount;
    bool EXP_During;
    public IELight? ielight;

    public bool IsPulsing => EXP_During;
    public float CurveTime => a;

    protected override void OnStarted() => HazardFigures.Show(World);

    protected override void OnContactEnter(Contact contact) => Struck(contact.RelativeVelocity.Length());

    /// <summary>A strike at this relative speed.</summary>
    internal void Struck(float relativeSpeed)
    {
        if (relativeSpeed < _triggerForce || !is_active) return;
        CallLater("EXP_start", EXP_countdown);
        if (ielight.IsAlive()) ielight!.StartLight();
        else Log.Error($"{Object.Path} (GravBomb).ielight is not set");
        is_active = false;
    }

    [CalledLater]
    public void EXP_start()
    {
        EXP_During = true;
        if (explosionB != null) Clone(explosionB, Transform.Position, Quaternion.Identity).Transform.SetParent(Transform, keepWorldPose: true);
        if (GetComponent<Body>() is { } body) body.constraints |= BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ;
        CallLater("DestroyB", _duration);
    }

    protected override void OnFrame()
    {
        if (!EXP_During) return;
        frameCount += 1;
        if (frameCount >= UpdateDelay)
        {
            Delay();
            frameCount = 0;
        }
    }

    /// <summary>One pulse: the push (never on the bomb's own body), then one step along the bobbing curve.</summary>
    public void Delay()
    {
        Blast.Push(World, Transform.Position, _explosionRadius, _explosionForce, GetComponent<Body>());
        a += anim_speed;
        Transform.Position += new Vector3(0f, anim.Evaluate(a), 0f);
        if (a >= 10f) a = 0f;
    }

    [CalledLater]
    public void DestroyB()
    {
        if (IsDestroyRequested) return;
        if (stopEXB != null)
        {
            Clone(stopEXB, Transform.Position, Quaternion.Identity);
            if (stopEXA != null) Clone(stopEXA, Transform.Position, Quaternion.Identity);
        }
        HazardFigures.Exploded(World);
        Destroy(Object);
    }
}
