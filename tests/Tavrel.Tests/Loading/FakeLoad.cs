using Engine.Assets;

namespace Tavrel.Tests.Loading;

/// <summary>A load that is done at once, or held open until released.</summary>
internal sealed class FakeLoad : LoadAssetOperation
{
    private readonly ManualResetEventSlim _gate = new(false);
    private readonly object? _asset;

    public FakeLoad(string bundle, string asset, AssetKind kind, object? value, bool hold)
    {
        BundleName = bundle;
        AssetName = asset;
        Kind = kind;
        _asset = value;
        if (hold) Begin(() => _gate.Wait());
    }

    public override string BundleName { get; }
    public override string AssetName { get; }
    public override AssetKind Kind { get; }
    public override object? Asset => IsDone ? _asset : null;

    /// <summary>Lets the load finish and waits until it has.</summary>
    public void Release()
    {
        _gate.Set();
        Assert.True(Wait(TimeSpan.FromSeconds(10)));
    }
}
