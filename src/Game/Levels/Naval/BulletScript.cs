using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A cannon's one shell: at its first contact with anything it explodes (effect, sound, an optional blast
/// that pushes bodies away) and hides until its cannon launches it again.
/// </summary>
public class BulletScript : Component
{
    // 爆炸特效
    public ParticleEffect? explosion;
    // 是否炸飞物体
    public bool isExplodeRigidbody = false;
    // 爆炸范围
    [Size] public float explosionRange = 5;
    // 爆炸力度
    [AtLeast(0)] public float explosionForce = 100;

    protected override void OnContactEnter(Contact contact)
    {
        // Several contacts can arrive in the step the shell hides; only the first explodes it.
        if (!Object.ActiveSelf) return;
        var at = Transform.Position;
        if (explosion.IsAlive())
        {
            explosion!.Transform.Position = at;
            explosion.Play();
        }
        SoundManager.Instance?.PlayAdvancedSound(4);

        if (isExplodeRigidbody)
        {
            // A shell's blast lifts what it throws: the push from a point one unit below, as one blow.
            Blast.Push(World, at, explosionRange, explosionForce, upward: 1f, mode: ForceMode.Impulse);
        }
        Object.SetActive(false);
    }
}
