using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// A water volume: what enters it splashes, and every <see cref="updateTime"/> seconds each body in it is drawn
/// toward <see cref="direction"/>, like a current. Each entry starts one more drawing routine, and each routine
/// ends once it finds the water empty.
/// </summary>
public class WaterControl : Component
{
    public ParticleEffect? splash;
    public SceneObject? direction;
    [AtLeast(0)] public float flowForce = 5f;
    [AtLeast(0)] public float updateTime = 1f;
    public List<Collider> collidersInWater = new();

    /// <summary>The height the splash plays at, the water's surface.</summary>
    public const float SplashHeight = -0.4f;

    // Once: the water shown again after being hidden (its routines ended) draws nothing until something enters.
    protected override void OnStarted()
    {
        if (splash != null && direction == null) Log.Error($"{Object.Path} (WaterControl).direction is not set: the water splashes but carries nothing");
        StartRoutine(UpdateDirection());
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other);

    internal void Entered(Collider other)
    {
        if (!splash.IsAlive()) return;
        var at = other.Transform.Position;
        splash!.Transform.Position = new Vector3(at.X, SplashHeight, at.Z);
        splash.Transform.EulerAngles = new Vector3(90f, 0f, other.Transform.Rotation.Z);
        splash.Play();
        if (!collidersInWater.Contains(other)) collidersInWater.Add(other);
        StartRoutine(UpdateDirection());
    }

    protected override void OnTriggerExit(Collider other) => Left(other);

    internal void Left(Collider other) => collidersInWater.Remove(other);

    public IEnumerator UpdateDirection()
    {
        while (collidersInWater.Count > 0)
        {
            collidersInWater.RemoveAll(c => !c.IsAlive());
            foreach (var collider in collidersInWater)
            {
                if (collider.Object.GetComponent<Body>() is not { } body || !direction.IsAlive()) continue;
                var unit = Mathx.DirectionOrZero(direction!.Transform.Position - collider.Transform.Position);
                body.AddForce(unit * flowForce * Time.DeltaTime, ForceMode.Force);
            }
            yield return Wait.Seconds(updateTime);
        }
    }
}
