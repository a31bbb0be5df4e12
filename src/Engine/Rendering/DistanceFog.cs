namespace FruitVolley.Engine;

/// <summary>
/// Haze that thickens with distance from the camera, so the ground melts into the sky's horizon instead of
/// ending at an edge. Nothing is fogged nearer than <see cref="start"/>; from there the fog grows evenly until
/// <see cref="end"/>, where it reaches <see cref="amount"/>. The colour is the sky's horizon unless one is given,
/// so the haze and the sky behind it meet without a line. Lines and particles are near and stay clear.
/// </summary>
public sealed class DistanceFog : Component
{
    [AtLeast(0)] public float start = 30f;
    [AtLeast(0)] public float end = 180f;
    /// <summary>How much of the colour fog takes at <see cref="end"/> and beyond (1: all of it).</summary>
    [AtLeast(0)] public float amount = 1f;
    /// <summary>Fog colour; fully transparent (the default) means the sky's horizon colour.</summary>
    public Color color = Color.Clear;

    /// <summary>How much fog a point at <paramref name="depth"/> along the view takes (0 to <paramref name="amount"/>).</summary>
    public static float Factor(float depth, float start, float end, float amount)
    {
        if (amount <= 0) return 0;
        float span = MathF.Max(end - start, 1e-3f);
        return MathF.Min(MathF.Max(depth - start, 0f) * (amount / span), amount);
    }

    public float Factor(float depth) => Factor(depth, start, end, Math.Clamp(amount, 0f, 1f));

    /// <summary>The fog's colour under <paramref name="sky"/>: its own when given, else the sky's horizon.</summary>
    public Color ColorUnder(Material? sky)
    {
        if (color.a > 0) return color;
        return sky != null ? SkyColors.Horizon(sky) : new Color(0.86f, 0.93f, 1f);
    }

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.FindModule<RenderWorld>()?.Remove(this);
}

/// <summary>The colours a sky material shows, with the same fallbacks the sky shader is given.</summary>
public static class SkyColors
{
    static readonly int HorizonId = ShaderProperty.Id("_HorizonColor"), GroundId = ShaderProperty.Id("_GroundColor");

    public static Color Horizon(Material sky) =>
        sky.HasProperty(HorizonId) ? sky.GetColor(HorizonId) : Color.Lerp(sky.color, Color.White, 0.6f);

    public static Color Ground(Material sky) =>
        sky.HasProperty(GroundId) ? sky.GetColor(GroundId) : sky.color * 0.6f;
}
