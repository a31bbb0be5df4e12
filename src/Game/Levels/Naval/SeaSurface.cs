using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The bay's surface: its texture drifts and the plane rises and falls a little, so the sea never stands still.</summary>
public class SeaSurface : Component
{
    public MeshRenderer? surface;
    /// <summary>Texture drift, in texture widths per second.</summary>
    public Vector2 drift = new(0.01f, 0.004f);
    [AtLeast(0)] public float swellHeight = 0.05f;
    [AtLeast(0)] public float swellPeriod = 4f;

    Vector3 _rest;

    protected override void OnStarted() => _rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        float t = Time.GameTime;
        if (surface.IsAlive()) surface!.SetTextureOffset("_MainTex", new Vector2(Mathx.Repeat(drift.X * t, 1f), Mathx.Repeat(drift.Y * t, 1f)));
        if (swellPeriod > 0) Transform.LocalPosition = _rest + new Vector3(0, swellHeight * MathF.Sin(t * MathF.Tau / swellPeriod), 0);
    }
}

/// <summary>
/// On the sea's trigger: a shell that falls into the sea goes under, hidden until its cannon fires it again,
/// so the boundary far below never takes a cannon's only shell.
/// </summary>
public class ShellSinker : Component
{
    public string shellTag = "Bullet";

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag(shellTag) && obj.GetComponent<BulletScript>() != null) obj.SetActive(false);
    }
}
