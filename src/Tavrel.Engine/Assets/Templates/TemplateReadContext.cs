using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Engine.Assets;

/// <summary>
/// What is shared while one template is read: its materials, its embedded meshes, the
/// bundle that serves its references, and its root for resolving paths. A reference that
/// cannot be served gives null and one error line; the template goes on loading.
/// </summary>
internal sealed class TemplateReadContext
{
    private readonly ITemplateAssets _assets;
    private readonly Dictionary<string, Mesh?> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TemplateReadContext(string source, ITemplateAssets assets)
    {
        Source = source;
        _assets = assets;
    }

    /// <summary>The template's name, for log lines.</summary>
    public string Source { get; }

    /// <summary>The template root (set once the hierarchy exists).</summary>
    public Transform? Root { get; set; }

    /// <summary>The template's material table.</summary>
    public Material[] Materials { get; set; } = Array.Empty<Material>();

    /// <summary>The template's embedded meshes.</summary>
    public Mesh[] Embedded { get; set; } = Array.Empty<Mesh>();

    /// <summary>The material at an index of the table, or null.</summary>
    public Material? Material(int index) => (uint)index < (uint)Materials.Length ? Materials[index] : null;

    /// <summary>The embedded mesh at an index, or null.</summary>
    public Mesh? EmbeddedMesh(int index) => (uint)index < (uint)Embedded.Length ? Embedded[index] : null;

    /// <summary>The mesh asset of this name in the template's bundle (one line when missing).</summary>
    public Mesh? Mesh(string name)
    {
        if (_meshes.TryGetValue(name, out var known)) return known;
        var mesh = _assets.Mesh(name, out var error);
        if (mesh == null) Log.Error($"Template \"{Source}\" names the mesh \"{name}\", which cannot be loaded: {error}.");
        return _meshes[name] = mesh;
    }

    /// <summary>The texture asset of this name in the template's bundle (one line when missing).</summary>
    public Texture2D? Texture(string name)
    {
        if (_textures.TryGetValue(name, out var known)) return known;
        var texture = _assets.Texture(name, out var error);
        if (texture == null) Log.Error($"Template \"{Source}\" names the texture \"{name}\", which cannot be loaded: {error}.");
        return _textures[name] = texture;
    }

    /// <summary>The transform at a path from the root ("" is the root), or null.</summary>
    public Transform? Find(string path)
    {
        if (Root == null) return null;
        return path.Length == 0 ? Root : Root.Find(path);
    }
}
