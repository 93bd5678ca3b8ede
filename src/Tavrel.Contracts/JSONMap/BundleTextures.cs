namespace Tavrel.JSONMap;

/// <summary>One texture slot: its variants, each with colours.</summary>
[Serializable]
public class BundleTextures
{
    /// <summary>The texture variants; index = variant number.</summary>
    public BundleTexture[] texturePaths = Array.Empty<BundleTexture>();

    /// <summary>The slot type, one member.</summary>
    public TextureType type;
}
