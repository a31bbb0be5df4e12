using System.Numerics;
using FruitVolley.Engine;
using QEL;

namespace FruitVolley.Game;

/// <summary>
/// Makes a fox look alive: its legs swing in a trot as fast as it walks, its tail sways (wider when it runs) and its
/// head dips while it chews. Looks only; the fox's behaviour is <see cref="FOX"/>'s.
/// </summary>
public class FoxLooks : Component
{
    public FOX? fox;
    /// <summary>Hip pivots: front left, front right, back left, back right.</summary>
    public SceneObject[] legs = Array.Empty<SceneObject>();
    public SceneObject? tail;
    public SceneObject? head;
    /// <summary>Largest leg swing, degrees.</summary>
    public float stride = 35f;
    /// <summary>Steps per metre walked.</summary>
    [AtLeast(0)] public float stepsPerMetre = 2.2f;

    float _phase, _time;
    Quaternion[] _legRest = Array.Empty<Quaternion>();
    Quaternion _tailRest = Quaternion.Identity, _headRest = Quaternion.Identity;

    protected override void OnStarted()
    {
        _legRest = new Quaternion[legs.Length];
        for (int i = 0; i < legs.Length; i++) if (legs[i].IsAlive()) _legRest[i] = legs[i].Transform.LocalRotation;
        if (tail.IsAlive()) _tailRest = tail!.Transform.LocalRotation;
        if (head.IsAlive()) _headRest = head!.Transform.LocalRotation;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _time += dt;
        var agent = fox.IsAlive() ? fox!.navMA : null;
        float speed = agent.IsAlive() && agent!.Enabled ? NavSpeed(agent.Velocity) : 0f;
        _phase += speed * stepsPerMetre * MathF.PI * dt;
        // The swing fades in with speed, so a fox coming to rest puts its feet down.
        float amount = Math.Clamp(speed / 0.6f, 0f, 1f) * stride;
        for (int i = 0; i < legs.Length && i < _legRest.Length; i++)
        {
            if (!legs[i].IsAlive()) continue;
            // A trot: diagonal pairs together.
            float offset = i is 0 or 3 ? 0f : MathF.PI;
            float swing = MathF.Sin(_phase + offset) * amount;
            legs[i].Transform.LocalRotation = _legRest[i] * Rotations.AngleAxis(swing, Vector3.UnitX);
        }
        if (tail.IsAlive())
        {
            float wag = MathF.Sin(_time * (speed > 0.1f ? 9f : 3f)) * (speed > 2f ? 28f : 14f);
            tail!.Transform.LocalRotation = Rotations.AngleAxis(wag, Vector3.UnitY) * _tailRest;
        }
        if (head.IsAlive())
        {
            bool chewing = fox.IsAlive() && fox!.isEating;
            float nod = chewing ? 8f + MathF.Sin(_time * 14f) * 6f : MathF.Sin(_phase * 2f) * amount * 0.08f;
            head!.Transform.LocalRotation = _headRest * Rotations.AngleAxis(nod, Vector3.UnitX);
        }
    }

    static float NavSpeed(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
