using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>On an explosion effect: shakes the camera (plays the feedback player on it) when the blast is near enough to be felt.</summary>
public class CameraShake : Component
{
    public string cameraName = "Main Camera";
    [AtLeast(0)] public float range = 25f;

    protected override void OnStarted()
    {
        if (World.Find(cameraName) is not { } camera) return;
        if ((camera.Transform.Position - Transform.Position).Length() > range) return;
        camera.GetComponent<FeedbackPlayer>()?.Play();
    }
}
