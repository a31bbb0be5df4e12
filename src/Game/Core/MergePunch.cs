using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The scale punch of a fruit just made by a merge: its looks swell and settle back while its collider keeps
/// its size (only the children, which carry the meshes, are scaled). Removes itself when done.
/// </summary>
public class MergePunch : Component
{
    [Above(0)] public float duration = 0.28f;
    public float amount = 0.35f;
    readonly List<(Transform part, Vector3 scale)> _parts = new();
    float _age;

    protected override void OnStarted()
    {
        foreach (var child in Transform.Children) _parts.Add((child, child.LocalScale));
        Apply(0f);
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        if (_age >= duration)
        {
            foreach (var (part, scale) in _parts) part.LocalScale = scale;
            Destroy(this);
            return;
        }
        Apply(_age / duration);
    }

    // Up fast, then back with a small overshoot.
    void Apply(float u)
    {
        float k = 1f + amount * MathF.Sin(MathF.PI * u) * (1f - u * 0.5f);
        foreach (var (part, scale) in _parts) part.LocalScale = scale * k;
    }
}
