/*
 * Compiles a vertex and fragment source pair through raylib and sets the program's uniforms by
 * name. Call Use before any Set: a uniform write goes to whichever program is enabled, not to the
 * one held here. Check Valid after construction, since a failed compile does not throw.
 */
using System.Numerics;
using Rl = Raylib_cs.Raylib;
using Gl = Raylib_cs.Rlgl;

namespace FruitVolley.Engine;

/// <summary>A compiled shader program and its uniform locations, looked up once by name.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    readonly Raylib_cs.Shader _shader;
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GpuProgram(string vertex, string fragment)
    {
        _shader = Rl.LoadShaderFromMemory(vertex, fragment);
        // On a failed compile raylib can hand back its default shader, so a non-zero id alone does
        // not prove success.
        Valid = _shader.Id != 0 && _shader.Id != Gl.GetShaderIdDefault();
    }

    public bool Valid { get; }

    public void Use() => Gl.EnableShader(_shader.Id);

    int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = Rl.GetShaderLocation(_shader, name);
            // A missing uniform's -1 is kept too, so an unused name costs one device query and
            // later calls skip it.
            _locations[name] = loc;
        }
        return loc;
    }

    // The device reads matrices column by column; ours are row-vector matrices, so they go transposed.
    public void Set(string name, Matrix4x4 m) { int l = Location(name); if (l >= 0) Gl.SetUniformMatrix(l, Matrix4x4.Transpose(m)); }
    public void Set(string name, float v) { int l = Location(name); if (l >= 0) Gl.SetUniform(l, &v, (int)Raylib_cs.ShaderUniformDataType.Float, 1); }
    public void SetInt(string name, int v) { int l = Location(name); if (l >= 0) Gl.SetUniform(l, &v, (int)Raylib_cs.ShaderUniformDataType.Int, 1); }
    public void Set(string name, Vector2 v) { int l = Location(name); if (l >= 0) Gl.SetUniform(l, &v, (int)Raylib_cs.ShaderUniformDataType.Vec2, 1); }
    public void Set(string name, Vector3 v) { int l = Location(name); if (l >= 0) Gl.SetUniform(l, &v, (int)Raylib_cs.ShaderUniformDataType.Vec3, 1); }
    public void Set(string name, Vector4 v) { int l = Location(name); if (l >= 0) Gl.SetUniform(l, &v, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1); }

    public void Set(string name, Vector3[] values, int count)
    {
        int l = Location(name);
        if (l < 0) return;
        // The count is in vectors, not floats, and must not exceed the array's length: the device
        // reads through a raw pointer without a bounds check.
        fixed (Vector3* p = values) Gl.SetUniform(l, p, (int)Raylib_cs.ShaderUniformDataType.Vec3, count);
    }

    public void Set(string name, float[] values, int count)
    {
        int l = Location(name);
        if (l < 0) return;
        fixed (float* p = values) Gl.SetUniform(l, p, (int)Raylib_cs.ShaderUniformDataType.Float, count);
    }

    public void Dispose()
    {
        // The default shader belongs to raylib, so it is not unloaded here.
        if (Valid) Rl.UnloadShader(_shader);
    }
}
