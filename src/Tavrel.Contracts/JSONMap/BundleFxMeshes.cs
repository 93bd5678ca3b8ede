namespace Tavrel.JSONMap;

/// <summary>One effect slot: its effect-mesh templates in order.</summary>
[Serializable]
public class BundleFxMeshes
{
    /// <summary>The effect meshes, each a path to a template; index = effect number.</summary>
    public BundleColor[] meshPaths = Array.Empty<BundleColor>();

    /// <summary>The effect type, one member.</summary>
    public FXType type;
}
