using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A launch pad: each hard hit makes it fire <see cref="bullet"/> from its muzzle after <see cref="delay"/>, and it
/// takes another <see cref="delay"/> to re-arm; once its shots are used up the next hard hit blows it up.
/// </summary>
public class LauncherSripts : Component
{
    public SceneObject? bullet;
    public SceneObject? bulletSpawn;
    [AtLeast(0)] public float _triggerForce = 2f;
    public ParticleEffect? FireParticle;
    [AtLeast(0)] public float delay = 0.5f;
    // 死亡效果
    [AtLeast(0)] public int health = 10;
    public SceneObject? deathEffect;
    public SceneObject? particle;
    [Size] public float _explosionRadius = 5f;
    [AtLeast(0)] public float _explosionForce = 500f;
    // Feed组件
    public FeedbackPlayer? shootFeedback;
    bool canFire = true;

    public bool CanFire => canFire;

    /// <summary>The speed a shot leaves the muzzle with, along the muzzle's up axis.</summary>
    public const float ShotSpeed = 10f;

    protected override void OnStarted() => HazardFigures.Show(World);

    protected override void OnContactEnter(Contact contact) => Struck(contact.RelativeVelocity.Length());

    /// <summary>A strike at this relative speed.</summary>
    internal void Struck(float relativeSpeed)
    {
        if (relativeSpeed < _triggerForce || !canFire || IsDestroyRequested) return;
        if (health > 0)
        {
            SoundManager.Instance?.PlayCallAudio(3);
            if (shootFeedback.IsAlive()) shootFeedback!.Play();
            else Missing(nameof(shootFeedback));
            canFire = false;
            CallLater("Launch", delay);
            return;
        }
        if (deathEffect != null) Clone(deathEffect, Transform.Position, Transform.Rotation);
        else Missing(nameof(deathEffect));
        if (particle != null) Clone(particle, Transform.Position, Transform.Rotation);
        SoundManager.Instance?.PlayAdvancedSound(5);
        EXP_start();
    }

    [CalledLater]
    public void Launch()
    {
        if (bullet == null || !bulletSpawn.IsAlive())
        {
            Missing(bullet == null ? nameof(bullet) : nameof(bulletSpawn));
            CallLater("EnableFiring", delay);
            return;
        }
        var muzzle = bulletSpawn!.Transform;
        var shot = Clone(bullet, muzzle.Position, muzzle.Rotation);
        if (shot.GetComponent<Body>() is { } body) body.Velocity = muzzle.Up * ShotSpeed;
        else Log.Error($"{Object.Path} (LauncherSripts).bullet: {bullet.Name} has no Body to launch");
        if (FireParticle.IsAlive()) FireParticle!.Play();
        health -= 1;
        HazardFigures.PadLaunched(World);
        CallLater("EnableFiring", delay);
    }

    [CalledLater]
    public void EnableFiring() => canFire = true;

    public void EXP_start()
    {
        Blast.Push(World, Transform.Position, _explosionRadius, _explosionForce);
        HazardFigures.Exploded(World);
        Destroy(Object);
    }

    void Missing(string field) => Log.Error($"{Object.Path} (LauncherSripts).{field} is not set");
}
