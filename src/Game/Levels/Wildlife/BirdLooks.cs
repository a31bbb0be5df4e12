using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Makes a diving bird look like one: on its perch it sits level, facing where it will dive, and flaps now and
/// then; at launch it whistles down and beats its wings fast, then holds them half folded as it falls. Looks only;
/// the flight is <see cref="AdvancedMissile"/>'s.
/// </summary>
public class BirdLooks : Component
{
    public AdvancedMissile? missile;
    /// <summary>The visible bird; kept level while perched.</summary>
    public SceneObject? model;
    public SceneObject? leftWing;
    public SceneObject? rightWing;
    /// <summary>Wing beats per second in flight.</summary>
    [AtLeast(0)] public float flapRate = 7f;
    public float flapAngle = 50f;
    public AudioClip? diveClip;

    float _time, _flown;
    bool _dived;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _time += dt;
        bool flying = missile.IsAlive() && missile!.IsActive;
        if (flying) _flown += dt;
        if (flying && !_dived)
        {
            _dived = true;
            SoundManager.Instance?.PlayAdvancedSound(diveClip);
        }

        if (model.IsAlive())
        {
            if (!flying) model!.Transform.Rotation = PerchedFacing();
            else model!.Transform.LocalRotation = Rotations.Slerp(model.Transform.LocalRotation, Quaternion.Identity, 6f * dt);
        }

        float angle;
        if (!flying) angle = MathF.Max(0f, MathF.Sin(_time * 9f)) * (MathF.Sin(_time * 1.3f) > 0.6f ? flapAngle : 6f);
        else if (_flown < 0.8f) angle = MathF.Sin(_time * flapRate * 2f * MathF.PI) * flapAngle;
        else angle = 20f + MathF.Sin(_time * 20f) * 4f;
        if (leftWing.IsAlive()) leftWing!.Transform.LocalRotation = Rotations.AngleAxis(angle, Vector3.UnitZ);
        if (rightWing.IsAlive()) rightWing!.Transform.LocalRotation = Rotations.AngleAxis(-angle, Vector3.UnitZ);
    }

    /// <summary>Level, turned towards the dive's target when it is known.</summary>
    Quaternion PerchedFacing()
    {
        if (missile.IsAlive() && missile!.targetPosition.IsAlive())
        {
            var to = missile.targetPosition!.Transform.Position - Transform.Position;
            to.Y = 0;
            if (to.LengthSquared() > 1e-4f) return Rotations.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
        return Quaternion.Identity;
    }
}
