/*
 * Loads one bundle asset off the main thread, trying the cheapest source first: a live object in
 * the manager's cache, then the entry's bytes from the shared archive, which are decoded. The
 * manager owns the cache and archives, so parallel loads meet there. A failure goes through Refuse
 * and leaves no asset.
 */
using Engine.Services;

namespace Engine.Assets;

/// <summary>Reads and decodes one asset of a bundle off the main thread.</summary>
internal sealed class BundleLoadAssetOperation : LoadAssetOperation
{
    private volatile object? _asset;

    public BundleLoadAssetOperation(AssetBundleManager manager, string bundleName, string assetName, AssetKind kind)
    {
        BundleName = bundleName;
        AssetName = assetName;
        Kind = kind;
        // Must come last: Load reads the properties set above, possibly on another thread.
        Begin(() => Load(manager));
    }

    public override string BundleName { get; }
    public override string AssetName { get; }
    public override AssetKind Kind { get; }
    public override object? Asset => IsDone ? _asset : null;

    private void Load(AssetBundleManager manager)
    {
        var file = manager.PlatformFolder == null ? BundleName : Path.Combine(manager.PlatformFolder, BundleName);
        try
        {
            if (manager.Cached(BundleName, Kind, AssetName) is { } cached)
            {
                _asset = cached;
                return;
            }
            var archive = manager.Archive(BundleName);
            var data = archive.Read(Kind, AssetName);
            if (data == null)
            {
                // The name may exist under another kind: a Texture requested as Mesh gives "the
                // asset is a Texture, not a Mesh".
                var kinds = archive.KindsOf(AssetName);
                Refuse(file, kinds.Count == 0
                    ? "the bundle has no such asset"
                    : $"the asset is a {string.Join(" and a ", kinds)}, not a {Kind}");
                return;
            }
            var asset = manager.Decode(archive, Kind, AssetName, data, out var error);
            if (asset == null)
            {
                Refuse(file, error ?? "the asset could not be decoded");
                return;
            }
            // If a parallel load stored this asset first, Remember returns that object, so both
            // callers share one instance.
            _asset = manager.Remember(BundleName, Kind, AssetName, asset);
        }
        catch (BundleException e)
        {
            Refuse(file, e.Message);
        }
    }

    private void Refuse(string file, string reason)
    {
        Error = reason;
        Log.Error($"Cannot load {Kind} \"{AssetName}\" from bundle {BundleName} ({file}): {reason}.");
    }
}
