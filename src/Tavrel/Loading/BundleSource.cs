using Engine.Assets;
using Engine.Services;

namespace Tavrel.AssetBundleLoader;

/// <summary>The loaders' one way into the asset bundles, with their shared error line.</summary>
internal static class BundleSource
{
    /// <summary>Asks for an asset; null when the bundle source refuses the request.</summary>
    public static LoadAssetOperation? Request(string bundle, string asset, AssetKind kind) => null;

    /// <summary>Writes the error line for a refused request.</summary>
    public static void LogRefused(string asset, string bundle) =>
        Log.Error("Failed AssetBundleLoadAssetOperation on " + asset + " from the AssetBundle " + bundle + ".");

    /// <summary>True once the registered loader manager can serve requests.</summary>
    public static bool IsReady => LoaderManager.Instance?.IsReady == true;
}
