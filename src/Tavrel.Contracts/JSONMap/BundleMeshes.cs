namespace Tavrel.JSONMap;

/// <summary>One mesh slot: its meshes in order.</summary>
[Serializable]
public class BundleMeshes
{
    /// <summary>The meshes; index = mesh number.</summary>
    public BundleMesh[] meshPaths = Array.Empty<BundleMesh>();

    /// <summary>The slot type, one member.</summary>
    public MeshType type;
}
