using System.Globalization;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Styles the aim line with the active skin: its material, its widths and a texture that steps along it. With the
/// high-contrast setting the skin gives way to a solid bright yellow line with a black rim, which reads on grass,
/// wood and water alike.
/// </summary>
public class LineCtrler : Component
{
    public static readonly Color HighContrastColor = new(1f, 0.92f, 0.1f);
    public static readonly Color HighContrastRim = new(0f, 0f, 0f, 1f);
    public const float HighContrastStartWidth = 0.16f, HighContrastEndWidth = 0.1f, HighContrastRimWidth = 0.05f;
    readonly Material _highContrastLook = new("AimLineHighContrast") { color = HighContrastColor, unlit = true };
    Material? _templateMaterial;
    float _skinRimWidth;
    Color _skinRimColor;
    bool _highContrast;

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
        if (lineRenderer.IsAlive())
        {
            _templateMaterial = lineRenderer.material;
            _skinRimWidth = lineRenderer.outlineWidth;
            _skinRimColor = lineRenderer.outlineColor;
        }
        Listen(World.Settings.Changed, OnSettingsChanged);
        UpdateMaterial();
    }

    void OnSettingsChanged()
    {
        if (World.Settings.HighContrastAim != _highContrast) UpdateMaterial();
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
        _highContrast = World.Settings.HighContrastAim;
        if (_highContrast)
        {
            lineRenderer.material = _highContrastLook;
            lineRenderer.startWidth = HighContrastStartWidth;
            lineRenderer.endWidth = HighContrastEndWidth;
            lineRenderer.outlineWidth = HighContrastRimWidth;
            lineRenderer.outlineColor = HighContrastRim;
            lineRenderer.startColor = lineRenderer.endColor = Color.White;
            return;
        }
        lineRenderer.outlineWidth = _skinRimWidth;
        lineRenderer.outlineColor = _skinRimColor;
        lineRenderer.material = _templateMaterial;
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
