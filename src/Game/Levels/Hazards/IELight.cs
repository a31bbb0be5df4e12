using System.Collections;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Makes the renderer on its object glow up, step by step, from dark to <see cref="HDRIntensity"/> times <see cref="HDRcolor"/>.</summary>
public class IELight : Component
{
    public float HDRItsySpeed = 0.1f;
    public Color HDRcolor = Color.White;
    [AtLeast(0)] public float HDRIntensity = 3f;
    PropertyOverrides? propertyBlock;

    public void StartLight()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Error($"{Object.Path} (IELight): no MeshRenderer on this object to glow");
            return;
        }
        propertyBlock = new PropertyOverrides();
        renderer.GetOverrides(propertyBlock);
        StartRoutine(StartLightY(renderer));
    }

    public IEnumerator StartLightY(MeshRenderer renderer)
    {
        var wait = Wait.Seconds(HDRItsySpeed);
        // Accumulated in single precision on purpose: the last step lands just short of or on the top.
        for (float i = 0f; i <= HDRIntensity; i += 0.1f)
        {
            if (!renderer.IsAlive() || propertyBlock == null) yield break;
            propertyBlock.SetColor(ShaderProperty.EmissionColor, new Color(i * HDRcolor.r, i * HDRcolor.g, i * HDRcolor.b, 1f));
            renderer.SetOverrides(propertyBlock);
            yield return wait;
        }
    }
}
