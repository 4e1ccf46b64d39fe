/*
 * Compiles a vertex and fragment source pair through raylib and uploads uniform values to the
 * result. Callers look up a location with Loc, call Use, then call the setters, which write to
 * whichever program is currently enabled and do not check that it is this one.
 */
using System.Numerics;
using Raylib_cs;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>A compiled shader with cached uniform locations and typed setters (the program must be enabled).</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new();

    public ShaderProgram(string name, string vertex, string fragment)
    {
        Name = name;
        // raylib can hand back its built-in default shader when compilation fails, so a validity
        // check alone would pass; comparing ids catches that case.
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"Shader '{name}' failed to compile; see the log above");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public uint Id => Shader.Id;
    /// <summary>Which camera's frame values the program holds (the scene renderer's count).</summary>
    public int Stamp { get; set; } = -1;

    public int Loc(string uniform)
    {
        if (_locations.TryGetValue(uniform, out int loc)) return loc;
        loc = Raylib_cs.Raylib.GetShaderLocation(Shader, uniform);
        // A missing uniform gives -1, which is cached too, so later lookups skip the driver query
        // and the setters ignore it.
        _locations[uniform] = loc;
        return loc;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    public void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(int loc, int v)
    {
        // Sampler uniforms also take this overload, since GL expects an integer texture unit for
        // them.
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Set(int loc, Color c) => Set(loc, new Vector4(c.R, c.G, c.B, c.A));
    /// <summary>
    /// Drops alpha for vec3 uniforms; GL rejects a four-component upload to them.
    /// </summary>
    public void SetRgb(int loc, Color c) => Set(loc, new Vector3(c.R, c.G, c.B));

    public void Set(int loc, Vector4* values, int count)
    {
        // Count is in vectors, not floats, and the pointer must stay valid for that many elements
        // during the call.
        if (loc >= 0 && count > 0) Rlgl.SetUniform(loc, values, (int)ShaderUniformDataType.Vec4, count);
    }

    public void Set(int loc, Vector3* values, int count)
    {
        if (loc >= 0 && count > 0) Rlgl.SetUniform(loc, values, (int)ShaderUniformDataType.Vec3, count);
    }

    /// <summary>Sets a matrix given in engine row-vector form.</summary>
    public void Set(int loc, in Matrix4x4 rowForm)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, GlSpace.ToRaylib(rowForm));
    }

    /// <summary>
    /// Needs the GL context still alive; cached locations mean nothing afterwards.
    /// </summary>
    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
