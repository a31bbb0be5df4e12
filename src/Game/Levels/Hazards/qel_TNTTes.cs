using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>An explosive crate: a hard enough knock lights the fuse; when it has burnt down the crate blows up, throwing every body near it away, and is gone.</summary>
public class qel_TNTTes : Component
{
    // 触发爆炸的碰撞速度
    [AtLeast(0)] public float _triggerForce = 0.5f;
    [Size] public float _explosionRadius = 5f;
    [AtLeast(0)] public float _explosionForce = 500f;
    // 引信火花
    public ParticleEffect? spark;
    public SceneObject? explosion;
    // 倒计时
    [AtLeast(0)] public float EXP_countdown = 3f;
    public MeshRenderer? MeshRenderer;
    public bool is_active = true;

    protected override void OnStarted() => HazardFigures.Show(World);

    protected override void OnContactEnter(Contact contact) => Struck(contact.RelativeVelocity.Length());

    /// <summary>A strike at this relative speed.</summary>
    internal void Struck(float relativeSpeed)
    {
        if (relativeSpeed < _triggerForce || !is_active) return;
        if (spark.IsAlive()) spark!.Play();
        else Log.Error($"{Object.Path} (qel_TNTTes).spark is not set");
        CallLater("EXP_start", EXP_countdown);
        is_active = false;
    }

    [CalledLater]
    public void EXP_start()
    {
        if (IsDestroyRequested) return;
        SoundManager.Instance?.PlayAdvancedSound(5);
        var centre = Transform.Position;
        Blast.Push(World, centre, _explosionRadius, _explosionForce);
        if (spark.IsAlive()) spark!.Stop();
        if (explosion != null) Clone(explosion, centre, Quaternion.Identity);
        HazardFigures.Exploded(World);
        Destroy(Object);
    }
}
