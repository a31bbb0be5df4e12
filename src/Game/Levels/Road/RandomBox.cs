using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A breakable box: hard knocks wear it down, and the last one bursts it into one randomly chosen object.</summary>
public class RandomBox : Component
{
    // 随机箱子
    [AtLeast(0)] public float _triggerForce = 15;
    // 随机爆出的预制体
    public SceneObject?[] _explosionPrefab = Array.Empty<SceneObject?>();
    // 随机爆炸效果(预制体)
    public SceneObject? _explosionEffect;
    [AtLeast(0)] public int _BoxHP = 10;

    protected override void OnStarted() => RoadFigures.Show(World);

    protected override void OnContactEnter(Contact contact) => Knock(contact.RelativeVelocity.Length());

    /// <summary>A knock at this relative speed; only a speed above <see cref="_triggerForce"/> counts.</summary>
    public void Knock(float relativeSpeed)
    {
        if (!(relativeSpeed > _triggerForce)) return;
        // Two knocks in one step must not burst the box twice.
        if (IsDestroyRequested) return;
        _BoxHP--;
        if (_BoxHP > 0)
        {
            SoundManager.Instance?.PlayCallAudio(0);
            return;
        }
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (_explosionEffect != null) Clone(_explosionEffect, position, rotation);
        // A box with nothing to burst into still bursts: a worn-out box that stays would look stuck.
        if (_explosionPrefab.Length > 0 && _explosionPrefab[ActorRandom.Range(0, _explosionPrefab.Length)] is { } prize)
            Clone(prize, position, rotation);
        Object.Destroy();
        SoundManager.Instance?.PlayCallAudio(2);
        World.Report.Add(RoadFigures.BoxesBurst);
    }
}
