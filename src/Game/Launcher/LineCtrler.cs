using System.Globalization;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Styles the aim line with the active skin: its material, its widths and a texture that steps along it.</summary>
public class LineCtrler : Component
{
    LineRenderer? lineRenderer;
    public Material? material;
    public Vector2 offset = Vector2.Zero;
    int mainTexProperty;
    public float timer = 0;
    public float frequency = 0.05f;
    public float moveSpeed = 0.03f;

    protected override void OnStarted()
    {
        lineRenderer = GetComponent<LineRenderer>();
        UpdateMaterial();
    }

    /// <summary>Applies the active skin to the line.</summary>
    public void UpdateMaterial()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        int skin = gm.skinIndex;
        material = skin >= 0 && skin < gm.skinMaterials.Length ? gm.skinMaterials[skin] : null;
        Log.Info("材质：" + skin.ToString(CultureInfo.InvariantCulture));
        mainTexProperty = ShaderProperty.Id("_MainTex");
        if (!lineRenderer.IsAlive()) return;
        // The rainbow skin is the wide one.
        lineRenderer.startWidth = skin == 3 ? 0.3f : 0.1f;
        lineRenderer.endWidth = 0.05f;
        offset = Vector2.Zero;
        if (material != null)
        {
            material.SetTextureOffset(mainTexProperty, offset);
            lineRenderer.material = material;
        }
    }

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer < frequency) return;
        timer = 0;
        offset.X -= moveSpeed;
        material?.SetTextureOffset(mainTexProperty, offset);
    }
}
