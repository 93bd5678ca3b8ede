using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// Every shader variant the renderer uses, compiled once when the window opens: each family
/// rigid and skinned, the toon ink pass rigid and skinned, and the full-screen gradient.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<(ShaderFamily Family, bool Skinned), ShaderProgram> _surfaces = new();
    private readonly ShaderProgram?[] _outlines = new ShaderProgram?[2];

    /// <summary>Compiles every variant; those that fail are logged and left out.</summary>
    public ShaderLibrary()
    {
        foreach (var family in Enum.GetValues<ShaderFamily>())
            foreach (var skinned in new[] { false, true })
            {
                var program = ShaderProgram.Compile($"{family}{(skinned ? " skinned" : "")}",
                    ShaderSources.Vertex(skinned, outline: false), ShaderSources.Fragment(family));
                if (program != null) _surfaces[(family, skinned)] = program;
            }
        for (var i = 0; i < 2; i++)
            _outlines[i] = ShaderProgram.Compile(i == 1 ? "Toon ink skinned" : "Toon ink",
                ShaderSources.Vertex(i == 1, outline: true), ShaderSources.OutlineFragment);
        Gradient = ShaderProgram.Compile("Sky gradient", ShaderSources.ScreenQuadVertex, ShaderSources.GradientFragment);
    }

    /// <summary>The full-screen gradient program, or null.</summary>
    public ShaderProgram? Gradient { get; }

    /// <summary>True when every variant compiled.</summary>
    public bool Complete => _surfaces.Count == Enum.GetValues<ShaderFamily>().Length * 2
        && _outlines[0] != null && _outlines[1] != null && Gradient != null;

    /// <summary>Every surface program (for per-frame light uniforms).</summary>
    public IEnumerable<ShaderProgram> Surfaces => _surfaces.Values;

    /// <summary>Every outline program.</summary>
    public IEnumerable<ShaderProgram> Outlines => _outlines.OfType<ShaderProgram>();

    /// <summary>The program of a family and variant; falls back to Diffuse, then to any.</summary>
    public ShaderProgram? Surface(ShaderFamily family, bool skinned)
        => _surfaces.GetValueOrDefault((family, skinned))
           ?? _surfaces.GetValueOrDefault((ShaderFamily.Diffuse, skinned));

    /// <summary>The ink pass program of a variant, or null.</summary>
    public ShaderProgram? Outline(bool skinned) => _outlines[skinned ? 1 : 0];

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var p in _surfaces.Values) p.Dispose();
        foreach (var p in Outlines) p.Dispose();
        Gradient?.Dispose();
        _surfaces.Clear();
    }
}
