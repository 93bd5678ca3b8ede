namespace Tavrel.JSONMap;

/// <summary>Where one character's config, template and slot contents are.</summary>
[Serializable]
public class RaceMap
{
    /// <summary>The texture slots of this character.</summary>
    public BundleTextures[] textures = Array.Empty<BundleTextures>();

    /// <summary>The mesh slots of this character.</summary>
    public BundleMeshes[] meshes = Array.Empty<BundleMeshes>();

    /// <summary>The effect slots of this character.</summary>
    public BundleFxMeshes[] fxs = Array.Empty<BundleFxMeshes>();

    /// <summary>The character's key, equal to its config's folder name.</summary>
    public string race = "";

    /// <summary>Asset path of the character's config.</summary>
    public string configPath = "";

    /// <summary>Asset path of the character's template.</summary>
    public string prefabPath = "";
}
