using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A small decorative boat that rocks for as long as it exists.</summary>
public class MinorBoatSwayScript : Component, ISwaying
{
    // 常态摇晃曲线
    public Curve? swayCurve;
    // X随机摇晃幅度
    public Vector2 amplitudeX = new(-2, 2);
    // Z随机摇晃幅度
    public Vector2 amplitudeZ = new(-2, 2);
    // 摇晃速度
    public float swaySpeed = 1;
    [RuntimeOnly] public Quaternion initialRotation = Quaternion.Identity;
    [RuntimeOnly] public float curveDuration = 1;

    Curve? ISwaying.SwayCurve => swayCurve;
    Vector2 ISwaying.AmplitudeX => amplitudeX;
    Vector2 ISwaying.AmplitudeZ => amplitudeZ;
    float ISwaying.SwaySpeed => swaySpeed;
    float ISwaying.CurveDuration => curveDuration;
    Quaternion ISwaying.InitialRotation => initialRotation;

    protected override void OnStarted()
    {
        initialRotation = Transform.LocalRotation;
        curveDuration = ShipSway.Length(swayCurve);
        StartRoutine(ShipSway.Endless(this, this));
    }
}
