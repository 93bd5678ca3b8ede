using Engine.Assets;

namespace Tavrel.AssetBundleLoader;

/// <summary>The bundle source of a running program: the current world's asset-bundle manager.</summary>
internal sealed class AssetBundleSource : IBundleSource
{
    /// <summary>The one instance; it holds nothing and always reaches the current world's manager.</summary>
    public static readonly AssetBundleSource Shared = new();

    private static AssetBundleManager Bundles => AssetBundleManager.Instance;

    /// <inheritdoc />
    public void SetSourceBase(string path) => Bundles.SetSourceBase(path);

    /// <inheritdoc />
    public LoadOperation? Initialize() => Bundles.Initialize();

    /// <inheritdoc />
    public void ClearActiveVariants() => Bundles.SetActiveVariants(null);

    /// <inheritdoc />
    public LoadAssetOperation? LoadAssetAsync(string bundleName, string assetName, AssetKind kind) =>
        Bundles.LoadAssetAsync(bundleName, assetName, kind);
}
