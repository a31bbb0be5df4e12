using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The look of the ad-bonus strip: every frame each picture below this object fades and sinks by its horizontal
/// distance from the target, so the pictures near the pointer stand out. Distances and heights are measured in
/// this object's own frame (reference pixels on a canvas), so the look holds at any window size and follows the
/// panel as it grows and swings in.
/// </summary>
public class RouletteSimulatorUI : Component
{
    public Transform? targetPosition;
    public float heightIncreasePerUnitDistance = 0.5f;
    public float opacityDecreasePerUnitDistance = 0.05f;
    public float heightOffset = 0.5f;

    readonly List<UiImage> _pictures = new();

    protected override void OnFrame()
    {
        if (targetPosition == null || targetPosition.Object.IsDestroyed) return;
        var own = Transform;
        float targetX = own.InverseTransformPoint(targetPosition.Position).X;
        _pictures.Clear();
        Collect(own, _pictures);
        foreach (var image in _pictures)
        {
            var t = image.Transform;
            var local = own.InverseTransformPoint(t.Position);
            float c = MathF.Ceiling(MathF.Abs(local.X - targetX));
            image.color = image.color.WithAlpha(Math.Clamp(1f - c / opacityDecreasePerUnitDistance, 0f, 1f));
            float height = heightIncreasePerUnitDistance * (100f - c) + heightOffset;
            // Written only when the height changes: each trip into this frame and back loses a hair, and
            // rewriting a still picture every frame made the pictures creep and shimmer after the pointer stopped.
            if (MathF.Abs(local.Y - height) <= 1e-3f) continue;
            local.Y = height;
            t.Position = own.TransformPoint(local);
        }
    }

    static void Collect(Transform parent, List<UiImage> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.Object.ActiveInHierarchy) continue;
            var image = child.Object.GetComponent<UiImage>();
            if (image != null) into.Add(image);
            Collect(child, into);
        }
    }
}
