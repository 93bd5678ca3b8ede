using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// Every shader variant the renderer uses. The rigid and the four-influence skinned variant
/// of each family, the toon ink pass and the full-screen gradient are compiled when the
/// window opens; the cheaper one- and two-influence skinned variants are compiled when a
/// mesh first needs them, and a mesh whose variant fails draws with the four-influence one.
/// Variants that fade into the sky are compiled when a surface first asks for one.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    /// <summary>The most bone influences per vertex.</summary>
    public const int MaxInfluences = 4;

    private readonly Dictionary<(ShaderFamily Family, int Influences, bool FadeIntoSky), ShaderProgram?> _surfaces = new();
    private readonly Dictionary<int, ShaderProgram?> _outlines = new();

    /// <summary>Compiles the variants every scene may need; those that fail are logged and left out.</summary>
    public ShaderLibrary()
    {
        foreach (var family in Enum.GetValues<ShaderFamily>())
            foreach (var influences in new[] { 0, MaxInfluences })
                Load(family, influences);
        LoadOutline(0);
        LoadOutline(MaxInfluences);
        Gradient = ShaderProgram.Compile("Sky gradient", ShaderSources.ScreenQuadVertex, ShaderSources.GradientFragment);
    }

    /// <summary>The full-screen gradient program, or null.</summary>
    public ShaderProgram? Gradient { get; }

    /// <summary>True when every variant compiled at start did.</summary>
    public bool Complete => Enum.GetValues<ShaderFamily>().All(f => _surfaces[(f, 0, false)] != null && _surfaces[(f, MaxInfluences, false)] != null)
        && _outlines[0] != null && _outlines[MaxInfluences] != null && Gradient != null;

    /// <summary>
    /// The program of a family for meshes with this many influences per vertex (0: rigid);
    /// falls back to the four-influence variant, then to Diffuse. With
    /// <paramref name="fadeIntoSky"/> the variant that mixes with the sky by its alpha, or null
    /// when that one does not compile (the caller then blends the surface).
    /// </summary>
    public ShaderProgram? Surface(ShaderFamily family, int influences, bool fadeIntoSky = false)
    {
        var variant = Variant(influences);
        if (fadeIntoSky) return Get(family, variant, true);
        return Get(family, variant, false) ?? (variant > 0 ? Get(family, MaxInfluences, false) : null)
               ?? Get(ShaderFamily.Diffuse, variant, false) ?? (variant > 0 ? Get(ShaderFamily.Diffuse, MaxInfluences, false) : null);
    }

    /// <summary>The ink pass program for meshes with this many influences per vertex, or null.</summary>
    public ShaderProgram? Outline(int influences)
    {
        var variant = Variant(influences);
        if (!_outlines.TryGetValue(variant, out var program)) program = LoadOutline(variant);
        return program ?? (variant > 0 ? _outlines[MaxInfluences] : null);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var p in _surfaces.Values) p?.Dispose();
        foreach (var p in _outlines.Values) p?.Dispose();
        Gradient?.Dispose();
        _surfaces.Clear();
        _outlines.Clear();
    }

    // One, two or four: three influences use the four-influence variant.
    private static int Variant(int influences) => influences <= 0 ? 0 : influences <= 2 ? influences : MaxInfluences;

    private ShaderProgram? Get(ShaderFamily family, int variant, bool fadeIntoSky)
        => _surfaces.TryGetValue((family, variant, fadeIntoSky), out var program) ? program : Load(family, variant, fadeIntoSky);

    private ShaderProgram? Load(ShaderFamily family, int influences, bool fadeIntoSky = false)
    {
        var name = (influences == 0 ? $"{family}" : $"{family} skinned ({influences} influences)") + (fadeIntoSky ? " fading into the sky" : "");
        var program = ShaderProgram.Compile(name, ShaderSources.Vertex(influences, outline: false), ShaderSources.Fragment(family, fadeIntoSky));
        _surfaces[(family, influences, fadeIntoSky)] = program;
        return program;
    }

    private ShaderProgram? LoadOutline(int influences)
    {
        var name = influences == 0 ? "Toon ink" : $"Toon ink skinned ({influences} influences)";
        var program = ShaderProgram.Compile(name, ShaderSources.Vertex(influences, outline: true), ShaderSources.OutlineFragment);
        _outlines[influences] = program;
        return program;
    }
}
