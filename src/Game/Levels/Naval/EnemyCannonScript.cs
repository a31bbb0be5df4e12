using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>An enemy ship's cannon: needs no ammunition and launches its one shell in a freshly drawn direction each shot.</summary>
public class EnemyCannonScript : Component
{
    // 炮弹
    public SceneObject? bullet;
    // 炮弹速度
    [AtLeast(0)] public float bulletSpeed = 10;
    // 炮弹方向
    public Vector2 bulletDirection_X = new(0, -1);
    public Vector2 bulletDirection_Y = new(0, -1);
    // 发射粒子特效
    public ParticleEffect? myParticle;
    // 发射灯光效果
    public PointLight? mylight;
    // 光照强度
    [AtLeast(0)] public float lightIntensity = 10;
    [AtLeast(0)] public float lightDuration = 0.2f;
    // 光照变化曲线
    public Curve? lightIntensityCurve;
    public Vector3 direction;
    [RuntimeOnly] public Body? bulletRigidbody;

    protected override void OnStarted()
    {
        bullet?.SetActive(false);
        bulletRigidbody = bullet?.GetComponent<Body>();
        if (bullet == null || bulletRigidbody == null)
            Log.Warning($"{Object.Path} (EnemyCannonScript): needs a bullet with a Body; it will not fire");
    }

    public void Shoot()
    {
        if (!bullet.IsAlive() || !bulletRigidbody.IsAlive()) return;

        SoundManager.Instance?.PlayAdvancedSound(3);
        myParticle?.Play();

        bullet!.SetActive(true);
        bullet.Transform.Position = Transform.Position;
        bulletRigidbody!.AngularVelocity = Vector3.Zero;
        bullet.Transform.Rotation = Quaternion.Identity;

        // Both ends possible, and either value of a range may be the larger.
        float dx = ActorRandom.Range(bulletDirection_X.X, bulletDirection_X.Y);
        float dy = ActorRandom.Range(bulletDirection_Y.X, bulletDirection_Y.Y);
        direction = new Vector3(dx, dy, 0);
        bulletRigidbody.Velocity = bulletSpeed * direction;
        NavalFigures.Count(World, NavalFigures.ShellsFired);

        if (mylight != null) StartRoutine(LightFlicker());
    }

    public System.Collections.IEnumerator LightFlicker() => MuzzleFlash.Flicker(this, mylight, lightIntensityCurve, lightIntensity, lightDuration);
}
