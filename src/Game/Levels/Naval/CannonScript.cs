using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A fruit-fed cannon of the main ship. A small enough fruit falling into its loading volume leaves play and
/// becomes its ammunition; told to fire, it consumes that fruit and launches its one shell, then cools down.
/// </summary>
public class CannonScript : Component
{
    // 弹药所需的等级
    public FruitType level = FruitType.four;
    // 弹药
    public SceneObject? Bullet;
    [AtLeast(0)] public float speed = 10;
    public Vector3 direction = new(1, 0.2f, 0);
    // 冷却时间
    [AtLeast(0)] public float coolDownTime = 6;
    // 发射粒子特效
    public SceneObject? particle;
    [RuntimeOnly] public ParticleEffect? myparticleSystem;
    // 发射灯光效果
    public PointLight? mylight;
    // 光照强度
    [AtLeast(0)] public float lightIntensity = 10;
    [AtLeast(0)] public float lightDuration = 0.2f;
    // 光照变化曲线
    public Curve? lightIntensityCurve;
    public bool isCooling = false;
    public bool isLoaded = false;
    public SceneObject? loadedFruit;
    [RuntimeOnly] public SceneObject? bulletSpawn;
    [RuntimeOnly] public Body? bulletRigidbody;
    readonly List<Collider> _fruitColliders = new(4);

    protected override void OnStarted()
    {
        // The loaded fruit rides in the cannon's mouth: room for it now, not at the first load.
        Transform.ReserveChildren(Transform.ChildCount + 1);
        myparticleSystem = particle?.GetComponent<ParticleEffect>();
        bulletRigidbody = Bullet?.GetComponent<Body>();
        bulletSpawn = particle;
        if (Bullet == null || bulletRigidbody == null || particle == null)
            Log.Warning($"{Object.Path} (CannonScript): needs a Bullet with a Body and a particle object; it will not fire");
        Bullet?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isLoaded) return;
        var obj = other.Object;
        if (!obj.CompareTag("Fruit")) return;
        var fruit = obj.GetComponent<Talvo_Fruit>();
        if (fruit == null) return;
        if ((int)fruit.fruitType > (int)level) return;

        SoundManager.Instance?.PlayCallAudio(8);
        isLoaded = true;
        // The fruit leaves the simulation and rests in the cannon's mouth until it is fired.
        Destroy(obj.GetComponent<Body>());
        obj.GetComponents(_fruitColliders);
        foreach (var collider in _fruitColliders) Destroy(collider);
        _fruitColliders.Clear();
        obj.Transform.SetParent(Transform);
        obj.Transform.LocalPosition = Vector3.Zero;
        loadedFruit = obj;
    }

    public void Shoot()
    {
        if (!isLoaded || isCooling) return;
        // A cannon missing its shell or launch point keeps its fruit rather than firing nothing.
        if (!Bullet.IsAlive() || !bulletRigidbody.IsAlive() || !bulletSpawn.IsAlive()) return;

        SoundManager.Instance?.PlayAdvancedSound(3);
        isLoaded = false;
        myparticleSystem?.Play();
        Destroy(loadedFruit);
        if (mylight != null) StartRoutine(LightFlicker());

        Bullet!.SetActive(true);
        bulletRigidbody!.AngularVelocity = Vector3.Zero;
        Bullet.Transform.Position = bulletSpawn!.Transform.Position;
        bulletRigidbody.Velocity = speed * direction;
        NavalFigures.Count(World, NavalFigures.ShellsFired);

        isCooling = true;
        CallLater(nameof(CoolDown), coolDownTime);
    }

    [CalledLater]
    public void CoolDown() => isCooling = false;

    public System.Collections.IEnumerator LightFlicker() => MuzzleFlash.Flicker(this, mylight, lightIntensityCurve, lightIntensity, lightDuration);
}
