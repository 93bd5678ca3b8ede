/*
 * Resolves mesh and texture names through one path, Load, which tries the manager's cache first
 * and only on a miss reads the archive, decodes the bytes and hands the asset to the manager to
 * remember.
 */
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>Serves a template's mesh and texture references from the bundle the template is in.</summary>
internal sealed class BundleTemplateAssets : ITemplateAssets
{
    private readonly AssetBundleManager _manager;
    private readonly BundleArchive _archive;

    public BundleTemplateAssets(AssetBundleManager manager, BundleArchive archive)
    {
        _manager = manager;
        _archive = archive;
    }

    public Mesh? Mesh(string name, out string? error) => Load(AssetKind.Mesh, name, out error) as Mesh;

    public Texture2D? Texture(string name, out string? error) => Load(AssetKind.Texture, name, out error) as Texture2D;

    private object? Load(AssetKind kind, string name, out string? error)
    {
        error = null;
        // The key includes the bundle name and the kind, so a mesh and a texture may share a name;
        // a hit returns with a null error.
        if (_manager.Cached(_archive.Name, kind, name) is { } cached) return cached;
        try
        {
            var data = _archive.Read(kind, name);
            if (data == null)
            {
                error = $"bundle {_archive.Name} has no {kind} named \"{name}\"";
                return null;
            }
            var asset = _manager.Decode(_archive, kind, name, data, out error);
            // A failed decode is not remembered, so the next request for that name reads the
            // archive again.
            return asset == null ? null : _manager.Remember(_archive.Name, kind, name, asset);
        }
        catch (BundleException e)
        {
            // Only a BundleException becomes an error text; other exceptions reach the caller.
            error = e.Message;
            return null;
        }
    }
}
