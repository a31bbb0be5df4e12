using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A set of shader property values that a renderer puts over its shared material, by property name,
/// without touching the material itself: "_Color", "_EmissionColor", "_PlaySpeed", "_MainTex" and its offset.
/// Fill one, then hand it to <see cref="MeshRenderer.SetOverrides"/>; the renderer keeps its own copy.
/// </summary>
public sealed class PropertyOverrides
{
    // Few entries per renderer: flat lists beat dictionaries and allocate nothing once sized.
    readonly List<(int Id, float Value)> _floats = new(2);
    readonly List<(int Id, Color Value)> _colors = new(2);
    /// <summary>
    /// A null texture is a stored value: it makes IsEmpty false, and TryGetTexture then returns
    /// true with null.
    /// </summary>
    readonly List<(int Id, Texture? Value)> _textures = new(1);
    readonly List<(int Id, Vector2 Value)> _offsets = new(1);

    /// <summary>A hash of every override's value, to tell a changed look from last frame's.</summary>
    internal void AddTo(ref HashCode h)
    {
        foreach (var (id, v) in _floats) { h.Add(id); h.Add(v); }
        foreach (var (id, v) in _colors) { h.Add(id); h.Add(v); }
        foreach (var (id, v) in _textures) { h.Add(id); h.Add(v); }
        foreach (var (id, v) in _offsets) { h.Add(id); h.Add(v); }
    }

    public bool IsEmpty => _floats.Count == 0 && _colors.Count == 0 && _textures.Count == 0 && _offsets.Count == 0;

    public void SetColor(string property, Color value) => SetColor(ShaderProperty.Id(property), value);
    public void SetFloat(string property, float value) => SetFloat(ShaderProperty.Id(property), value);
    public void SetTexture(string property, Texture? value) => SetTexture(ShaderProperty.Id(property), value);
    public void SetTextureOffset(string property, Vector2 value) => SetTextureOffset(ShaderProperty.Id(property), value);

    public void SetColor(int id, Color value) => Put(_colors, id, value);
    public void SetFloat(int id, float value) => Put(_floats, id, value);
    public void SetTexture(int id, Texture? value) => Put(_textures, id, value);
    public void SetTextureOffset(int id, Vector2 value) => Put(_offsets, id, value);

    /// <summary>
    /// Looking up a name not seen before gives it an id in ShaderProperty, even though the lookup
    /// then misses.
    /// </summary>
    public bool TryGetColor(string property, out Color value) => TryGet(_colors, ShaderProperty.Id(property), out value);
    public bool TryGetFloat(string property, out float value) => TryGet(_floats, ShaderProperty.Id(property), out value);
    public bool TryGetTexture(string property, out Texture? value) => TryGet(_textures, ShaderProperty.Id(property), out value);
    public bool TryGetTextureOffset(string property, out Vector2 value) => TryGet(_offsets, ShaderProperty.Id(property), out value);

    public bool TryGetColor(int id, out Color value) => TryGet(_colors, id, out value);
    public bool TryGetFloat(int id, out float value) => TryGet(_floats, id, out value);
    public bool TryGetTexture(int id, out Texture? value) => TryGet(_textures, id, out value);
    public bool TryGetTextureOffset(int id, out Vector2 value) => TryGet(_offsets, id, out value);

    public void Clear()
    {
        _floats.Clear(); _colors.Clear(); _textures.Clear(); _offsets.Clear();
    }

    public void CopyFrom(PropertyOverrides other)
    {
        // Without this check, copying from itself would clear the lists first and lose every
        // value.
        if (ReferenceEquals(other, this)) return;
        Clear();
        // Plain appending keeps ids unique, since the lists were just emptied and the other set
        // has no duplicates. Texture objects are shared, not cloned.
        _floats.AddRange(other._floats); _colors.AddRange(other._colors);
        _textures.AddRange(other._textures); _offsets.AddRange(other._offsets);
    }

    static void Put<T>(List<(int Id, T Value)> list, int id, T value)
    {
        // Overwrites in place: setting id 3 to 1 and then to 2 leaves the single entry (3, 2).
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) { list[i] = (id, value); return; }
        list.Add((id, value));
    }

    static bool TryGet<T>(List<(int Id, T Value)> list, int id, out T value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) { value = list[i].Value; return true; }
        // On a miss the value is only the type's default, such as 0 for a float, so callers must
        // check the result.
        value = default!;
        return false;
    }
}
