using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Draws a mesh with a material at its object's pose. Property overrides by shader property name change how
/// this one renderer looks ("_Color", "_EmissionColor", "_PlaySpeed", "_MainTex" and its offset) and leave
/// the shared material alone.
/// </summary>
public sealed class MeshRenderer : Component, IColorTarget
{
    public Mesh? mesh;
    public Material? material;

    readonly PropertyOverrides _overrides = new();
    CachedMatrix _matrix;

    public PropertyOverrides Overrides => _overrides;
    public bool HasOverrides => !_overrides.IsEmpty;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.FindModule<RenderWorld>()?.Remove(this);

    // ---------------------------------------------------------------- overrides

    public void SetColor(string property, Color value) => _overrides.SetColor(property, value);
    public void SetFloat(string property, float value) => _overrides.SetFloat(property, value);
    public void SetTexture(string property, Texture? value) => _overrides.SetTexture(property, value);
    public void SetTextureOffset(string property, Vector2 value) => _overrides.SetTextureOffset(property, value);

    /// <summary>The value in force: this renderer's override, else the material's.</summary>
    public Color GetColor(string property) => _overrides.TryGetColor(property, out var c) ? c : material?.GetColor(property) ?? Color.Clear;
    public float GetFloat(string property) => _overrides.TryGetFloat(property, out var f) ? f : material?.GetFloat(property) ?? 0f;
    public Texture? GetTexture(string property) => _overrides.TryGetTexture(property, out var t) ? t : material?.GetTexture(property);
    public Vector2 GetTextureOffset(string property) => _overrides.TryGetTextureOffset(property, out var o) ? o : material?.GetTextureOffset(property) ?? Vector2.Zero;

    /// <summary>Copies the overrides in force into <paramref name="into"/>.</summary>
    public void GetOverrides(PropertyOverrides into) => into.CopyFrom(_overrides);
    /// <summary>Replaces this renderer's overrides with a copy of <paramref name="from"/> (null clears them).</summary>
    public void SetOverrides(PropertyOverrides? from)
    {
        if (from == null) _overrides.Clear(); else _overrides.CopyFrom(from);
    }

    public void ClearOverrides() => _overrides.Clear();

    /// <summary>The colour tint of this renderer: the "_Color" override, else the material's colour.</summary>
    public Color TintColor
    {
        get => GetColor("_Color");
        set => _overrides.SetColor(ShaderProperty.Color, value);
    }

    // ---------------------------------------------------------------- where it is

    public Matrix4x4 WorldMatrix => _matrix.Get(Transform);

    float _swayPhase = -1;

    /// <summary>The detail level of its mesh the window's renderer drew last (0 the mesh itself).</summary>
    internal int DetailLevel;

    /// <summary>
    /// Where in its sway this renderer starts: drawn from where it stood when first drawn, so neighbours sway
    /// out of step and a seeded run draws the same picture each time.
    /// </summary>
    internal float SwayPhase
    {
        get
        {
            if (_swayPhase < 0)
            {
                var p = Transform.Position;
                float h = MathF.Sin(p.X * 12.9898f + p.Y * 78.233f + p.Z * 37.719f) * 43758.547f;
                _swayPhase = (h - MathF.Floor(h)) * 378f;
            }
            return _swayPhase;
        }
    }

    /// <summary>The box around the drawn mesh in world space; a zero box at the object's position without a mesh.</summary>
    public Bounds Bounds => mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.LocalBounds.Transformed(WorldMatrix);
}
