using Tavrel.AssetBundleLoader;

namespace Tavrel;

/// <summary>Creates the loaders of a content back-end; only the asset-bundle loaders exist.</summary>
internal static class LoaderFactory
{
    /// <summary>A new mesh loader (both settings are ignored).</summary>
    public static IMeshLoader CreateMeshLoader(LoaderType type, MeshAtlasType atlasType) => new MeshLoader();

    /// <summary>A new texture loader (the back-end is ignored).</summary>
    public static ITextureLoader CreateTextureLoader(LoaderType type) => new TextureLoader();

    /// <summary>A new config loader (the back-end is ignored).</summary>
    public static IConfigLoader CreateConfigLoader(LoaderType type) => new ConfigLoader();
}
