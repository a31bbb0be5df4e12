namespace FruitVolley.Engine;

/// <summary>A light at its object's position that fades to nothing at <see cref="range"/>. Code may set its intensity every frame (a muzzle flash).</summary>
public sealed class PointLight : Component
{
    public Color color = Color.White;
    [AtLeast(0)] public float intensity = 1f;
    [AtLeast(0)] public float range = 10f;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.FindModule<RenderWorld>()?.Remove(this);
}
