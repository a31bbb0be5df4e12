using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A diving bird: it waits on its perch, then flies a ballistic arc that comes down on its target after
/// <see cref="flightDuration"/> seconds, turning to face where it flies, and bursts on the first thing it touches,
/// pushing every body near it away.
/// </summary>
public class AdvancedMissile : Component
{
    // 基础设置
    public SceneObject? startPosition;
    public SceneObject? targetPosition;
    // 初始冷却时间
    [AtLeast(0)] public float cooldown = 3f;
    // 飞行总时间
    [AtLeast(0)] public float flightDuration = 3f;
    // 爆炸参数
    public SceneObject? explosionEffect;
    [Size] public float explosionRadius = 5f;
    [AtLeast(0)] public float explosionForce = 500f;
    [AtLeast(0)] public int damage = 50;
    // 运动控制
    public float rotationSpeed = 5f;
    public float pitchAngle = 30f;
    public bool showGizmos = true;
    Body? rb;
    bool isActive;

    /// <summary>How far from its perch a bird must fly before the perch is free again and the dive counts.</summary>
    public float perchClearance = 1f;
    bool hasLeftPerch;

    public bool IsActive => isActive;
    /// <summary>The bird has flown clear of its perch: the perch takes the next bird, and this one is a dive.</summary>
    public bool HasLeftPerch => hasLeftPerch;

    // The spawner sets the start and target markers after cloning, before this runs.
    protected override void OnStarted()
    {
        rb = GetComponent<Body>();
        InitializeMissile();
        StartRoutine(LaunchSequence());
        SoundManager.Instance?.PlayCallAudio(12);
    }

    public void InitializeMissile()
    {
        if (rb != null) rb.isKinematic = true;
        if (startPosition.IsAlive()) Transform.Position = startPosition!.Transform.Position;
    }

    public IEnumerator LaunchSequence()
    {
        yield return Wait.Seconds(cooldown);
        LaunchMissile();
    }

    public void LaunchMissile()
    {
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.Velocity = CalculateTrajectory();
        }
        isActive = true;
    }

    public Vector3 CalculateTrajectory()
    {
        if (!startPosition.IsAlive() || !targetPosition.IsAlive()) return Vector3.Zero;
        var s = startPosition!.Transform.Position;
        var e = targetPosition!.Transform.Position;
        float t = flightDuration;
        var h = new Vector3(e.X - s.X, 0, e.Z - s.Z);
        float l = h.Length();
        var d = l > 0.00001f ? h / l : Vector3.Zero;
        float g = MathF.Abs(World.Physics.Gravity.Y);
        return d * (l / t) + Vector3.UnitY * ((e.Y - s.Y) / t + 0.5f * g * t);
    }

    protected override void OnStep()
    {
        if (!isActive) return;
        UpdateRotation();
        // A bird that bursts while still at its perch has not dived.
        if (!hasLeftPerch && startPosition.IsAlive()
            && Vector3.Distance(Transform.Position, startPosition!.Transform.Position) >= perchClearance)
        {
            hasLeftPerch = true;
            WildlifeFigures.BirdDived(World);
        }
    }

    public void UpdateRotation()
    {
        if (rb == null) return;
        var v = rb.Velocity;
        if (v.LengthSquared() < 0.1f) return;
        var look = Rotations.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
        var aim = look * Rotations.AngleAxis(pitchAngle, Vector3.UnitX);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, aim, rotationSpeed * Time.DeltaTime);
    }

    protected override void OnContactEnter(Contact contact)
    {
        Log.Info("Collision with " + contact.Other.Name);
        Detonate();
    }

    public void Detonate()
    {
        if (IsDestroyRequested) return;
        SoundManager.Instance?.PlayAdvancedSound(5);
        if (explosionEffect != null) Clone(explosionEffect, Transform.Position, Quaternion.Identity);
        ApplyExplosionEffects();
        Destroy(Object);
    }

    public void ApplyExplosionEffects() => Blast.Push(World, Transform.Position, explosionRadius, explosionForce);
}
