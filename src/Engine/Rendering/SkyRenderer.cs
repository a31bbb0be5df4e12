namespace FruitVolley.Engine;

/// <summary>
/// Makes its material the scene's sky: a dome around the camera with a gradient from the material's
/// "_HorizonColor" to its colour overhead and its main texture (clouds) turned by "_Rotation" degrees about the vertical.
/// </summary>
public sealed class SkyRenderer : Component
{
    public Material? material;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.FindModule<RenderWorld>()?.Remove(this);
}
