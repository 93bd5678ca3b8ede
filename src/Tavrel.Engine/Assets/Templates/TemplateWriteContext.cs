using System.Text.Json.Nodes;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// What is shared while one template is written: the material table, the embedded meshes,
/// the names under which referenced meshes and textures go into the bundle, and the
/// template root that paths are relative to.
/// </summary>
internal sealed class TemplateWriteContext
{
    private readonly Transform _root;
    private readonly Func<Mesh, string> _nameMesh;
    private readonly Func<Texture2D, string> _nameTexture;
    private readonly bool _embedMeshes;
    private readonly List<Material> _materials = new();
    private readonly List<Mesh> _embedded = new();

    public TemplateWriteContext(Transform root, Func<Mesh, string> nameMesh, Func<Texture2D, string> nameTexture, bool embedMeshes)
    {
        _root = root;
        _nameMesh = nameMesh;
        _nameTexture = nameTexture;
        _embedMeshes = embedMeshes;
    }

    /// <summary>The materials referenced so far, in index order.</summary>
    public IReadOnlyList<Material> Materials => _materials;

    /// <summary>The meshes embedded so far, in index order.</summary>
    public IReadOnlyList<Mesh> Embedded => _embedded;

    /// <summary>An embedded-mesh index ({"embedded": i}) or the mesh's asset name in the bundle.</summary>
    public JsonNode ReferenceMesh(Mesh mesh)
    {
        if (!_embedMeshes) return _nameMesh(mesh);
        var index = IndexOf(_embedded, mesh);
        return new JsonObject { ["embedded"] = index };
    }

    /// <summary>The texture's asset name in the bundle.</summary>
    public string ReferenceTexture(Texture2D texture) => _nameTexture(texture);

    /// <summary>The material's index in the template's material table.</summary>
    public int ReferenceMaterial(Material material) => IndexOf(_materials, material);

    /// <summary>
    /// The path of a transform from the template root: "" for the root, child names joined
    /// with "/" below it; null for none or a transform outside the template.
    /// </summary>
    /// <exception cref="ArgumentException">The path would name another object (a "/" in a name, or an earlier sibling of the same name).</exception>
    public string? PathOf(Transform? transform)
    {
        if (transform == null) return null;
        var parts = new List<string>();
        var t = transform;
        for (; t != null && t != _root; t = t.Parent) parts.Insert(0, t.SceneObject.Name);
        if (t == null) return null;
        var path = string.Join("/", parts);
        if (path.Length > 0 && _root.Find(path) != transform)
            throw new ArgumentException($"the path \"{path}\" does not name \"{transform.SceneObject.Name}\" alone: give it a name of its own among its siblings");
        return path;
    }

    private static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        list.Add(item);
        return list.Count - 1;
    }
}
