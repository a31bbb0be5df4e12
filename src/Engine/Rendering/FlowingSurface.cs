using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Moves a water surface's texture so the water is seen to flow: along <see cref="direction"/> (world), or
/// from this object towards <see cref="towards"/> when that is set (the point a current carries things to), at
/// <see cref="speed"/> metres a second, with a slow sideways sway of <see cref="sway"/> metres so it ripples
/// rather than slides. The surface is a flat mesh whose u runs along its own x and v along its own z, as the
/// "Plane" has it.
/// </summary>
public sealed class FlowingSurface : Component
{
    public MeshRenderer? surface;
    public SceneObject? towards;
    public Vector3 direction = Vector3.UnitZ;
    public float speed = 0.6f;
    public float sway = 0.15f;
    [AtLeast(0)] public float swayPeriod = 3f;

    Vector2 _offset;

    protected internal override void OnFrame()
    {
        if (!surface.IsAlive() || surface!.mesh is not { } mesh) return;
        var flow = FlowDirection();
        var velocity = OffsetVelocity(flow * speed, surface.Transform.Rotation, surface.Transform.LossyScale, mesh.LocalBounds.Size, TextureScale());
        _offset = Wrap(_offset + velocity * Time.DeltaTime);
        var side = Vector3.Cross(Vector3.UnitY, flow);
        float s = swayPeriod > 0 ? sway * MathF.Sin(Time.GameTime * MathF.Tau / swayPeriod) : 0;
        var wobble = OffsetVelocity(side * s, surface.Transform.Rotation, surface.Transform.LossyScale, mesh.LocalBounds.Size, TextureScale());
        surface.SetTextureOffset("_MainTex", Wrap(_offset + wobble));
    }

    /// <summary>The flow in the world, level: towards the target where there is one.</summary>
    public Vector3 FlowDirection()
    {
        var d = towards.IsAlive() ? towards!.Transform.Position - Transform.Position : direction;
        d.Y = 0;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    Vector2 TextureScale() => surface?.material?.mainTextureScale ?? Vector2.One;

    /// <summary>
    /// The texture offset's change a second that carries the picture on a flat mesh (of <paramref name="meshSize"/>,
    /// turned by <paramref name="rotation"/> and scaled by <paramref name="scale"/>) along <paramref name="worldVelocity"/>.
    /// The shader reads uv × scale + offset, so the picture moves against the offset.
    /// </summary>
    public static Vector2 OffsetVelocity(Vector3 worldVelocity, Quaternion rotation, Vector3 scale, Vector3 meshSize, Vector2 textureScale)
    {
        var local = Vector3.Transform(worldVelocity, Quaternion.Inverse(rotation));
        float width = meshSize.X * scale.X, length = meshSize.Z * scale.Z;
        float du = width != 0 ? local.X / width : 0, dv = length != 0 ? local.Z / length : 0;
        return new Vector2(-du * textureScale.X, -dv * textureScale.Y);
    }

    static Vector2 Wrap(Vector2 v) => new(v.X - MathF.Floor(v.X), v.Y - MathF.Floor(v.Y));
}
