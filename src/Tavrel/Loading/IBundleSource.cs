using Engine.Assets;

namespace Tavrel.AssetBundleLoader;

/// <summary>The operations of the asset-bundle manager that content loading relies on.</summary>
internal interface IBundleSource
{
    /// <summary>Sets the folder the bundles are read from.</summary>
    void SetSourceBase(string path);

    /// <summary>Starts reading the manifest; the operation to wait for, or null when there is nothing to wait for.</summary>
    LoadOperation? Initialize();

    /// <summary>Clears the active bundle variants, so bundle names are used as they stand.</summary>
    void ClearActiveVariants();

    /// <summary>Starts loading an asset; null when the request is refused.</summary>
    LoadAssetOperation? LoadAssetAsync(string bundleName, string assetName, AssetKind kind);
}
