using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>On the sea's trigger volume: a splash and its sound where something falls in.</summary>
public class WaterTriggerEffect : Component
{
    // 入水特效
    public ParticleEffect? splash;
    public string m_Tag = "Untagged";
    public int m_WaterSplashSoundID = 0;

    /// <summary>The splash sits on the sea surface whatever the height of the trigger.</summary>
    public const float SplashHeight = -4f;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag(m_Tag)) return;
        if (splash.IsAlive())
        {
            var p = obj.Transform.Position;
            var q = obj.Transform.Rotation;
            splash!.Transform.Position = new Vector3(p.X, SplashHeight, p.Z);
            // The quaternion's z read as degrees: a roll of at most one degree.
            splash.Transform.Rotation = Euler.ToQuaternion(90, 0, q.Z);
            splash.Play();
        }
        m_WaterSplashSoundID = Random.Range(6, 7);
        SoundManager.Instance?.PlayCallAudio(m_WaterSplashSoundID);
    }
}
