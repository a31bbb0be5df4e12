using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A re-usable enemy warship. Hidden until the fleet sends it in; then it glides from its entry point to its
/// fight position and fires volleys from one cannon group. Every collision costs it a hit point and sets a
/// fire where it was struck; out of hit points it stops, lists and sinks, explodes, pays its reward and hides.
/// </summary>
public class EnemyShipControl : SwayingShip
{
    // 战斗位置（世界坐标）
    public Vector3 fightPosition;
    // 进入位置（世界坐标）
    public Vector3 enterPosition;
    [AtLeast(0)] public float maxSpeed = float.PositiveInfinity;
    [AtLeast(0)] public float smoothTime = 0.3f;
    // 存储着火特效
    public SceneObject?[] fireEffect = Array.Empty<SceneObject?>();
    // 着火特效Y轴偏移量
    public Vector2 fireEffectYOffset = new(-1, 6);
    // 着火特效Z轴偏移量
    public Vector2 fireEffectZOffset = new(-2, 2);
    // 击毁下沉距离
    public float fallDistance = -2;
    // 击毁倾斜角度
    public float fallAngle_X = 45;
    // 击毁持续时间
    [AtLeast(0)] public float fallDuration = 0.5f;
    // 击毁爆炸效果
    public SceneObject? explosion;
    [RuntimeOnly] public ParticleEffect? explosionParticleSystem;
    // 爆炸大小
    [AtLeast(0)] public float explosionSize = 6;
    // 血量
    [AtLeast(0)] public float hp = 10;
    [Above(0)] public float hpMax = 10;
    // 左炮
    public EnemyCannonScript?[] L_Cannon = Array.Empty<EnemyCannonScript?>();
    // 右炮
    public EnemyCannonScript?[] R_Cannon = Array.Empty<EnemyCannonScript?>();
    // 每发射间隔
    [AtLeast(0)] public float interval = 0;
    // 每轮发射间隔
    [AtLeast(0)] public float intervalPerRound = 0;
    // 发射方向
    public bool isLeft = true;
    // 击沉奖励分数
    public int Addscore = 10;
    // Played when the ship starts to go down (the explosion at the end has its own sound).
    public AudioClip? sinkingClip;

    [RuntimeOnly] public Routine? shootCoroutine;
    [RuntimeOnly] public Routine? swayCoroutine;
    [RuntimeOnly] public int effectIndex = 0;
    [RuntimeOnly] public bool isEnterFightPosition = false;
    Routine? _enterCoroutine, _fallCoroutine;
    Vector3 _approachVelocity;

    /// <summary>True from the death until the ship hides.</summary>
    public bool IsSinking => _fallCoroutine is { IsDone: false };

    protected override void OnStarted()
    {
        hpMax = hp;
        TakeRestPose();
        swayCoroutine = StartRoutine(SwayCoroutine());
        explosionParticleSystem = explosion?.GetComponent<ParticleEffect>();
        if (fireEffect.Length == 0) Log.Warning($"{Object.Path} (EnemyShipControl): no fire effects; hits will show no fire");
        Object.SetActive(false);
    }

    /// <summary>
    /// Whatever hides the ship (the end of its sinking, or anything else) also takes it out of the fight, so the
    /// main ship never fires at an empty lane. Hiding ends the ship's routines.
    /// </summary>
    protected override void OnDisabled()
    {
        isEnterFightPosition = false;
        shootCoroutine = null;
        swayCoroutine = null;
        _enterCoroutine = null;
        _fallCoroutine = null;
    }

    public void OnEnterFightPosition()
    {
        hp = hpMax;
        Object.SetActive(true);
        _enterCoroutine = StartRoutine(EnterFightPosition());
        // The ship rocks gently from its arrival until its death.
        swayCoroutine = StartRoutine(SwayCoroutine());
    }

    public IEnumerator EnterFightPosition()
    {
        Transform.Position = enterPosition;
        Transform.LocalRotation = initialRotation;
        _approachVelocity = Vector3.Zero;
        while (Vector3.Distance(Transform.Position, fightPosition) > 0.1f)
        {
            Transform.Position = Mathx.SmoothDamp(Transform.Position, fightPosition, ref _approachVelocity, smoothTime, maxSpeed, Time.DeltaTime);
            yield return null;
        }
        isEnterFightPosition = true;
        shootCoroutine = StartRoutine(Shoots());
    }

    public IEnumerator Shoots()
    {
        var group = isLeft ? L_Cannon : R_Cannon;
        while (true)
        {
            yield return Wait.Seconds(intervalPerRound);
            foreach (var cannon in group)
            {
                if (cannon.IsAlive()) cannon!.Shoot();
                yield return Wait.Seconds(interval);
            }
        }
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (!Object.ActiveSelf) return;
        hp -= 1;
        if (hp > 0)
        {
            if (fireEffect.Length == 0) return;
            effectIndex = effectIndex + 1 < fireEffect.Length ? effectIndex + 1 : 0;
            var fire = fireEffect[effectIndex];
            if (!fire.IsAlive()) return;
            fire!.SetActive(true);
            float dy = ActorRandom.Range(fireEffectYOffset.X, fireEffectYOffset.Y);
            float dz = ActorRandom.Range(fireEffectZOffset.X, fireEffectZOffset.Y);
            var struck = contact.Other.Transform.Position;
            fire.Transform.Position = new Vector3(struck.X, struck.Y + dy, struck.Z + dz);
        }
        else
        {
            OnDead();
            if (shootCoroutine != null) StopRoutine(shootCoroutine);
        }
    }

    public void OnDead()
    {
        // Hits while going down still count, but one sinking at a time: a second one would pull the pose two
        // ways and race the first to the reward.
        if (IsSinking) return;
        isEnterFightPosition = false;
        StopRoutine(swayCoroutine);
        // A ship that dies on its way in stops gliding, so it can neither reach its position nor open fire while sinking.
        StopRoutine(_enterCoroutine);
        if (sinkingClip != null) SoundManager.Instance?.PlayAdvancedSound(sinkingClip);
        var p = Transform.Position;
        var r = Transform.Rotation;
        _fallCoroutine = StartRoutine(FallCoroutine(p, r, p + Vector3.UnitY * fallDistance, Euler.ToQuaternion(fallAngle_X, 90, -90)));
    }

    public IEnumerator FallCoroutine(Vector3 startPos, Quaternion startRot, Vector3 targetPos, Quaternion targetRot)
    {
        float e = 0f;
        while (e < fallDuration)
        {
            float t = Mathx.Clamp01(e / fallDuration);
            Transform.Position = Mathx.Lerp(startPos, targetPos, t);
            Transform.Rotation = Rotations.Slerp(startRot, targetRot, t);
            e += Time.DeltaTime;
            yield return null;
        }

        SoundManager.Instance?.PlayAdvancedSound(5);
        if (explosion.IsAlive())
        {
            explosion!.SetActive(true);
            explosion.Transform.LocalScale = new Vector3(explosionSize);
            explosion.Transform.Position = Transform.Position;
            explosionParticleSystem?.Play();
        }
        foreach (var fire in fireEffect) fire?.SetActive(false);
        var gm = qel_GameManager._instance;
        if (gm.IsAlive())
        {
            gm!.gameCoins += Addscore;
            gm.gameScore += Addscore;
            gm.ADDCoins();
        }
        NavalFigures.Count(World, NavalFigures.ShipsSunk);
        Object.SetActive(false);
    }
}
