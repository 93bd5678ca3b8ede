namespace Tavrel.JSONMap;

/// <summary>One mesh with its own texture variants.</summary>
[Serializable]
public class BundleMesh
{
    /// <summary>The mesh's texture variants, each with its colours.</summary>
    public BundleTexture[] textures = Array.Empty<BundleTexture>();

    /// <summary>Asset path of the mesh's template.</summary>
    public string modelPath = "";
}
