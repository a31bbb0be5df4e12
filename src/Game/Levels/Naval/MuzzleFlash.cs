using System.Collections;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>The muzzle flash both cannon kinds play: the light follows its curve over the flash, then goes dark.</summary>
public static class MuzzleFlash
{
    public static IEnumerator Flicker(Component owner, PointLight? light, Curve? curve, float intensity, float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            if (light.IsAlive()) light!.intensity = (curve?.Evaluate(t / duration) ?? 1f) * intensity;
            t += owner.Time.DeltaTime;
            yield return null;
        }
        if (light.IsAlive()) light!.intensity = 0f;
    }
}
