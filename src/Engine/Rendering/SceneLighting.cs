using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>The scene's sun and ambient light. Without one, a soft afternoon sun lights the scene.</summary>
public sealed class SceneLighting : Component
{
    /// <summary>The way the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 sunDirection = new(0.35f, -0.8f, 0.45f);
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public float sunIntensity = 1f;
    /// <summary>Ambient light from above and from below: surfaces facing up take the first, facing down the second.</summary>
    public Color skyAmbient = new(0.55f, 0.62f, 0.72f);
    public Color groundAmbient = new(0.38f, 0.34f, 0.3f);
    /// <summary>How far the sunlit side wraps around (0 hard, 1 very soft).</summary>
    public float softness = 0.5f;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.FindModule<RenderWorld>()?.Remove(this);
}
