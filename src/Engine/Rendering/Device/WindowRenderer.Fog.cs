/*
 * Copies the scene's fog into fields with CollectFog, which must run before ApplyFog sends them to
 * a shader variant that has the fog bit.
 */
using System.Numerics;

namespace FruitVolley.Engine;

public sealed partial class WindowRenderer
{
    Vector3 _fogColor;
    float _fogStart, _fogScale, _fogAmount;
    bool _fogOn;

    /// <summary>Reads the scene's fog for this frame; false when the air is clear.</summary>
    bool CollectFog(RenderWorld rendering, Material? sky)
    {
        var fog = rendering.Fog;
        float amount = fog == null ? 0 : Math.Clamp(fog.amount, 0f, 1f);
        _fogOn = fog != null && amount > 0;
        if (!_fogOn) return false;
        var c = fog!.ColorUnder(sky);
        _fogColor = new Vector3(c.r, c.g, c.b);
        _fogStart = fog.start;
        _fogAmount = amount;
        // Haze per unit of depth, reaching the full amount at the end distance: start 20, end 120
        // and amount 0.5 give 0.005, so 0.25 at depth 70. The floor prevents division by zero.
        _fogScale = amount / MathF.Max(fog.end - fog.start, 1e-3f);
        return true;
    }

    void ApplyFog(GpuProgram program, int variant)
    {
        if ((variant & Shaders.FogBit) == 0) return;
        program.Set("uFogColor", _fogColor);
        program.Set("uFogStart", _fogStart);
        program.Set("uFogScale", _fogScale);
        program.Set("uFogAmount", _fogAmount);
    }
}
