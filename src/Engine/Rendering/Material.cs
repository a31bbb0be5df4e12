using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// How a surface looks under the lit shader: a colour, a main texture with offset and scale, an emission
/// colour, and any other named properties ("_PlaySpeed" sways the vertices, "_Rotation" turns a sky).
/// Shared by every renderer that uses it: change a copy (<see cref="Clone"/>) or a renderer's overrides to change one.
/// </summary>
public sealed class Material
{
    public string name;
    public Color color = Color.White;
    public Texture? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    public Color emissionColor = Color.Black;
    /// <summary>Drawn with alpha blending after the solid surfaces.</summary>
    public bool transparent;
    /// <summary>Only colour and texture, no light (lines, glows).</summary>
    public bool unlit;

    Dictionary<int, float> _floats = new();
    Dictionary<int, Color> _colors = new();
    Dictionary<int, Texture?> _textures = new();
    Dictionary<int, Vector2> _offsets = new();

    public Material(string name = "Material") => this.name = name;

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.name = name + " (copy)";
        // MemberwiseClone shares the dictionaries; the copy gets its own.
        m._floats = new(_floats);
        m._colors = new(_colors);
        m._textures = new(_textures);
        m._offsets = new(_offsets);
        return m;
    }

    // ---------------------------------------------------------------- by property name

    public void SetColor(string property, Color value) => SetColor(ShaderProperty.Id(property), value);
    public Color GetColor(string property) => GetColor(ShaderProperty.Id(property));
    public void SetFloat(string property, float value) => SetFloat(ShaderProperty.Id(property), value);
    public float GetFloat(string property) => GetFloat(ShaderProperty.Id(property));
    public void SetTexture(string property, Texture? value) => SetTexture(ShaderProperty.Id(property), value);
    public Texture? GetTexture(string property) => GetTexture(ShaderProperty.Id(property));
    public void SetTextureOffset(string property, Vector2 offset) => SetTextureOffset(ShaderProperty.Id(property), offset);
    public Vector2 GetTextureOffset(string property) => GetTextureOffset(ShaderProperty.Id(property));
    public bool HasProperty(string property) => HasProperty(ShaderProperty.Id(property));

    // ---------------------------------------------------------------- by identifier

    public void SetColor(int id, Color value)
    {
        if (id == ShaderProperty.Color) color = value;
        else if (id == ShaderProperty.EmissionColor) emissionColor = value;
        else _colors[id] = value;
    }

    public Color GetColor(int id) =>
        id == ShaderProperty.Color ? color :
        id == ShaderProperty.EmissionColor ? emissionColor :
        _colors.TryGetValue(id, out var c) ? c : Color.Clear;

    public void SetFloat(int id, float value) { _floats[id] = value; }
    public float GetFloat(int id) => _floats.TryGetValue(id, out var f) ? f : 0f;

    public void SetTexture(int id, Texture? value)
    {
        if (id == ShaderProperty.MainTex) mainTexture = value;
        else _textures[id] = value;
    }

    public Texture? GetTexture(int id) => id == ShaderProperty.MainTex ? mainTexture : _textures.TryGetValue(id, out var t) ? t : null;

    public void SetTextureOffset(int id, Vector2 offset)
    {
        if (id == ShaderProperty.MainTex) mainTextureOffset = offset;
        else _offsets[id] = offset;
    }

    public Vector2 GetTextureOffset(int id) => id == ShaderProperty.MainTex ? mainTextureOffset : _offsets.TryGetValue(id, out var o) ? o : Vector2.Zero;

    public bool HasProperty(int id) =>
        id == ShaderProperty.Color || id == ShaderProperty.EmissionColor || id == ShaderProperty.MainTex
        || _floats.ContainsKey(id) || _colors.ContainsKey(id) || _textures.ContainsKey(id);

    public override string ToString() => $"Material \"{name}\"";
}
