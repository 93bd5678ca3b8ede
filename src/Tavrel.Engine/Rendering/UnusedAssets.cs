using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Frees the GPU copies of textures and meshes that nothing in the scene refers to any
/// more. Only GPU copies go: the CPU data stays, so an asset that is used again later is
/// simply uploaded again when it is next drawn.
/// </summary>
public static class UnusedAssets
{
    private static readonly HashSet<Texture2D> UploadedTextures = new();
    private static readonly HashSet<Mesh> UploadedMeshes = new();
    private static readonly List<Func<World, IEnumerable<Texture2D>>> TextureSources = new();

    /// <summary>Textures that currently have a GPU copy.</summary>
    public static int UploadedTextureCount => UploadedTextures.Count;

    /// <summary>Meshes that currently have a GPU copy.</summary>
    public static int UploadedMeshCount => UploadedMeshes.Count;

    /// <summary>
    /// Adds a source of texture references beyond the scene's renderers (for example the
    /// images of the UI), so that their textures are kept.
    /// </summary>
    public static void AddTextureSource(Func<World, IEnumerable<Texture2D>> source)
    {
        lock (TextureSources) TextureSources.Add(source);
    }

    /// <summary>
    /// Frees the GPU copies of every uploaded texture and mesh that no renderer of the
    /// world (active or not) and no added source refers to. Returns how many were freed.
    /// </summary>
    public static int Release(World world)
    {
        var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        CollectSceneReferences(world, textures, meshes);
        Func<World, IEnumerable<Texture2D>>[] sources;
        lock (TextureSources) sources = TextureSources.ToArray();
        foreach (var source in sources)
            foreach (var texture in source(world))
                if (texture != null) textures.Add(texture);

        var freed = 0;
        foreach (var texture in UploadedTextures.ToArray())
        {
            if (textures.Contains(texture)) continue;
            (texture.GpuData as IGpuResource)?.Free();
            texture.GpuData = null;
            UploadedTextures.Remove(texture);
            freed++;
        }
        foreach (var mesh in UploadedMeshes.ToArray())
        {
            if (meshes.Contains(mesh)) continue;
            (mesh.GpuData as IGpuResource)?.Free();
            mesh.GpuData = null;
            UploadedMeshes.Remove(mesh);
            freed++;
        }
        return freed;
    }

    /// <summary>Frees every GPU copy (the window is closing, so none stays valid).</summary>
    internal static void FreeAll()
    {
        foreach (var texture in UploadedTextures.ToArray())
        {
            (texture.GpuData as IGpuResource)?.Free();
            texture.GpuData = null;
        }
        foreach (var mesh in UploadedMeshes.ToArray())
        {
            (mesh.GpuData as IGpuResource)?.Free();
            mesh.GpuData = null;
        }
        UploadedTextures.Clear();
        UploadedMeshes.Clear();
    }

    /// <summary>Records that a texture now has a GPU copy.</summary>
    internal static void TrackUpload(Texture2D texture) => UploadedTextures.Add(texture);

    /// <summary>Records that a mesh now has a GPU copy.</summary>
    internal static void TrackUpload(Mesh mesh) => UploadedMeshes.Add(mesh);

    /// <summary>Records that a texture's GPU copy was freed by its owner.</summary>
    internal static void Forget(Texture2D texture) => UploadedTextures.Remove(texture);

    /// <summary>Records that a mesh's GPU copy was freed by its owner.</summary>
    internal static void Forget(Mesh mesh) => UploadedMeshes.Remove(mesh);

    private static void CollectSceneReferences(World world, HashSet<Texture2D> textures, HashSet<Mesh> meshes)
    {
        foreach (var renderer in world.FindAll<Renderer>(includeInactive: true))
        {
            // The shared slot also holds an own instance once one exists; reading
            // Material here would create instances as a side effect.
            var texture = renderer.SharedMaterial?.MainTexture;
            if (texture != null) textures.Add(texture);
            var mesh = renderer switch
            {
                MeshRenderer m => m.Mesh,
                SkinnedMeshRenderer s => s.Mesh,
                _ => null,
            };
            if (mesh != null) meshes.Add(mesh);
        }
    }
}
