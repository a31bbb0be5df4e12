using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A perspective view from its object along the object's forward (+z), its up along the object's up.
/// Of the active cameras the one with the highest <see cref="depth"/> renders. Screen points are pixels
/// with the origin at the bottom left and y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Above(0, Max = 180)] public float fieldOfView = 60f;
    [Above(0)] public float nearClip = 0.1f;
    [Above(0)] public float farClip = 500f;
    public Color clearColor = new(0.55f, 0.75f, 0.95f);
    public float depth;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.FindModule<RenderWorld>()?.Remove(this);

    Vector2 Screen => World.ScreenSize;
    public float Aspect => Screen.Y > 0 ? Screen.X / Screen.Y : 1f;

    /// <summary>A world point as screen pixels (x, y) and its distance in front of the camera along its forward (z; negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float z = local.Z;
        float w = MathF.Abs(z) < 1e-7f ? 1e-7f : z;
        float nx = local.X / (w * tan * Aspect), ny = local.Y / (w * tan);
        return new Vector3((nx + 1f) * 0.5f * Screen.X, (ny + 1f) * 0.5f * Screen.Y, z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left, y up), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float nx = Screen.X > 0 ? screen.X / Screen.X * 2f - 1f : 0f;
        float ny = Screen.Y > 0 ? screen.Y / Screen.Y * 2f - 1f : 0f;
        var localDir = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        var dir = Vector3.Transform(localDir, Transform.Rotation);
        return new Ray(Transform.Position + dir * (nearClip / localDir.Z), dir);
    }

    /// <summary>The world point at screen pixels (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float nx = Screen.X > 0 ? screen.X / Screen.X * 2f - 1f : 0f;
        float ny = Screen.Y > 0 ? screen.Y / Screen.Y * 2f - 1f : 0f;
        var local = new Vector3(nx * tan * Aspect * screen.Z, ny * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    // ---------------------------------------------------------------- matrices for drawing

    /// <summary>
    /// The view matrix for the graphics device (row-vector convention). The device's frame is right-handed and
    /// looks along −z; flipping z in camera space keeps +x on the right of the screen for our left-handed world.
    /// </summary>
    public Matrix4x4 DeviceViewMatrix()
    {
        var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(pose, out var view);
        return view * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>The projection to the device's clip space (z in −1..1).</summary>
    public Matrix4x4 DeviceProjectionMatrix()
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        float n = nearClip, fa = farClip;
        return new Matrix4x4(
            f / Aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
    }
}
