using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Gives each flower its own sway speed and, when there are several, one of the petal textures, so a bed of them does not move or look as one.</summary>
public class MPBFlower : Component
{
    PropertyOverrides? _propertyBlock;
    public Texture?[] myTexture = Array.Empty<Texture?>();

    // Once: a flower shown again keeps the speed and petals it was given.
    protected override void OnStarted()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Error($"{Object.Path} (MPBFlower): no MeshRenderer on this object");
            return;
        }
        _propertyBlock = new PropertyOverrides();
        _propertyBlock.SetFloat(ShaderProperty.PlaySpeed, Random.Range(1f, 2f));
        if (myTexture.Length > 0) _propertyBlock.SetTexture(ShaderProperty.MainTex, myTexture[Random.Range(0, myTexture.Length)]);
        renderer.SetOverrides(_propertyBlock);
    }
}
