/*
 * Each frame advances an angle and writes it to the sky material taken once at start; without a
 * material the angle stays at 0.
 */
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Turns the scene's sky slowly about the vertical axis.</summary>
public class SkyBoxC : Component
{
    float rotation = 0;
    public float rotationSpeed = 30;
    Material? skyboxMaterial;

    public float Rotation => rotation;

    protected override void OnStarted() => skyboxMaterial = World.Rendering.SkyMaterial;

    protected override void OnFrame()
    {
        if (skyboxMaterial == null) return;
        // Degrees: at speed 30 a full turn takes 12 seconds.
        rotation = (rotation + rotationSpeed * Time.DeltaTime) % 360f;
        skyboxMaterial.SetFloat("_Rotation", rotation);
    }
}
