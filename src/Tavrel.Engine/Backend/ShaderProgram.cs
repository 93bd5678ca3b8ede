using System.Numerics;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// One compiled shader variant with the locations of the uniforms the renderer sets, and a
/// raylib material that carries it into <c>DrawMesh</c>.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new();

    private ShaderProgram(Shader shader)
    {
        Shader = shader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    /// <summary>The raylib shader.</summary>
    public Shader Shader { get; }

    /// <summary>Which camera's light and view uniforms the program holds (the renderer's count).</summary>
    public int FrameStamp { get; set; }

    /// <summary>The raylib material whose shader this is; its main map takes the texture of each draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Compiles a program; null (with an error line) when the driver refuses it.</summary>
    public static ShaderProgram? Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Services.Log.Error($"Shader \"{name}\" did not compile; its surfaces fall back to the default look.");
            return null;
        }
        // raylib looks the bone palette up by its default name; set it explicitly so the
        // skinned variants get their matrices whatever the build's defaults are.
        var bones = Raylib.GetShaderLocation(shader, "boneMatrices");
        if (bones >= 0) shader.Locs[(int)ShaderLocationIndex.BoneMatrices] = bones;
        return new ShaderProgram(shader);
    }

    /// <summary>The location of a uniform, cached; −1 when the program does not use it.</summary>
    public int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out var loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, uniform);
        _locations[uniform] = loc;
        return loc;
    }

    /// <summary>Sets a float uniform if the program has it.</summary>
    public void Set(string uniform, float value)
    {
        var loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    /// <summary>Sets a vec3 uniform if the program has it.</summary>
    public void Set(string uniform, Vector3 value)
    {
        var loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets a vec4 uniform if the program has it.</summary>
    public void Set(string uniform, Vector4 value)
    {
        var loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Sets the texture rectangle of the next draw. Most draws use the whole texture, so the
    /// value last sent is kept and only a change reaches the driver.
    /// </summary>
    public void SetTextureRect(Vector4 rect)
    {
        if (_textureRectSent && rect == _textureRect) return;
        Set("textureRect", rect);
        _textureRect = rect;
        _textureRectSent = true;
    }

    private Vector4 _textureRect;
    private bool _textureRectSent;

    /// <inheritdoc />
    public void Dispose()
    {
        // The material's maps belong to raylib; unloading the shader is enough for it.
        Raylib.MemFree(Material.Maps);
        Raylib.UnloadShader(Shader);
    }
}
