using Engine.Assets;
using Tavrel.AssetBundleLoader;

namespace Tavrel.Tests.Loading;

/// <summary>
/// A bundle source that answers from a table of assets, records every request in order, and
/// can hold loads open until the test releases them, so tests see exactly which requests are
/// open in which frame.
/// </summary>
internal sealed class FakeBundleSource : IBundleSource
{
    private readonly Dictionary<(string Bundle, string Asset, AssetKind Kind), object?> _assets = new();
    private readonly HashSet<string> _bundles = new(StringComparer.Ordinal);

    /// <summary>Every accepted or refused request, in order: (bundle, asset, kind, load or null).</summary>
    public readonly List<(string Bundle, string Asset, AssetKind Kind, FakeLoad? Load)> requests = new();

    /// <summary>When true, new loads stay open until <see cref="Release"/>.</summary>
    public bool hold;

    /// <summary>What <see cref="Initialize"/> hands out (null: nothing to wait for).</summary>
    public LoadOperation? manifest;

    /// <summary>The base as last set, or null.</summary>
    public string? sourceBase;

    /// <summary>How often the active variants were cleared.</summary>
    public int variantClears;

    /// <summary>How often the source was initialised.</summary>
    public int initializations;

    /// <summary>Lists a bundle, so requests for it are accepted.</summary>
    public FakeBundleSource Bundle(string bundle)
    {
        _bundles.Add(bundle);
        return this;
    }

    /// <summary>Puts an asset into a bundle (listing the bundle).</summary>
    public FakeBundleSource Add(string bundle, string asset, AssetKind kind, object value)
    {
        _bundles.Add(bundle);
        _assets[(bundle, asset, kind)] = value;
        return this;
    }

    /// <summary>The loads still open.</summary>
    public int Open => requests.Count(r => r.Load is { IsDone: false });

    /// <summary>The requests made so far as "bundle/asset".</summary>
    public string[] Asked => requests.Select(r => r.Bundle + "/" + r.Asset).ToArray();

    /// <summary>Finishes every open load (they are done when this returns).</summary>
    public void Release()
    {
        foreach (var r in requests.ToArray()) r.Load?.Release();
    }

    /// <inheritdoc />
    public void SetSourceBase(string path) => sourceBase = path;

    /// <inheritdoc />
    public LoadOperation? Initialize()
    {
        initializations++;
        return manifest;
    }

    /// <inheritdoc />
    public void ClearActiveVariants() => variantClears++;

    /// <inheritdoc />
    public LoadAssetOperation? LoadAssetAsync(string bundleName, string assetName, AssetKind kind)
    {
        FakeLoad? load = null;
        if (_bundles.Contains(bundleName))
            load = new FakeLoad(bundleName, assetName, kind, _assets.GetValueOrDefault((bundleName, assetName, kind)), hold);
        requests.Add((bundleName, assetName, kind, load));
        return load;
    }
}
