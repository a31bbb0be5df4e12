/*
 * GenerateParticle copies the template at this object's place, gives each copy its own random size
 * and push, and starts one ParticleLifetime routine per copy to destroy it. Bursts share no state,
 * so they may overlap.
 */
using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A burst of UI particles thrown by 2D physics, each removed after its lifetime.</summary>
public class UI_ParticlesExplosion : Component
{
    public SceneObject? particle;
    public SceneObject? particleParent;
    // 数量范围
    [AtLeast(0)] public int numMin = 3;
    [AtLeast(0)] public int numMax = 5;
    // 发射力度范围
    [AtLeast(0)] public float ForceRangeMin = 5;
    [AtLeast(0)] public float ForceRangeMax = 10;
    // 大小范围
    [AtLeast(0)] public float sizeRangeMin = 0.5f;
    [AtLeast(0)] public float sizeRangeMax = 1;
    // 发射角度范围
    public float RotationRangeMin = 160;
    public float RotationRangeMax = 230;
    // 粒子存活时间
    [AtLeast(0)] public float Lifetime = 1;

    public void GenerateParticle()
    {
        if (!particle.IsAlive()) return;
        // The integer upper bound is exclusive, so the + 1 lets numMax itself come up: 3 and 5
        // give 3, 4 or 5.
        int n = Random.Range(numMin, numMax + 1);
        for (int i = 0; i < n; i++)
        {
            var clone = Clone(particle, Transform.Position, Transform.Rotation, particleParent.IsAlive() ? particleParent.Transform : null);
            float s = Random.Range(sizeRangeMin, sizeRangeMax);
            clone.Transform.LocalScale = new Vector3(s, s, s);
            // Degrees to radians, measured from the positive x axis: 180 pushes along negative x,
            // so 160 to 230 fans out around that side.
            float theta = Random.Range(RotationRangeMin, RotationRangeMax) * MathF.PI / 180f;
            float f = Random.Range(ForceRangeMin, ForceRangeMax);
            // A copy without a Body2D gets no push but still expires.
            clone.GetComponent<Body2D>()?.AddImpulse(new Vector2(MathF.Cos(theta) * f, MathF.Sin(theta) * f));
            StartRoutine(ParticleLifetime(clone));
        }
    }

    public IEnumerator ParticleLifetime(SceneObject Obj)
    {
        yield return Wait.Seconds(Lifetime);
        // The copy may have been destroyed during the wait.
        if (Obj.IsAlive()) Obj.Destroy();
    }
}
