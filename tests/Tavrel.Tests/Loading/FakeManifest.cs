using Engine.Assets;

namespace Tavrel.Tests.Loading;

/// <summary>A manifest read that stays open until released.</summary>
internal sealed class FakeManifest : LoadOperation
{
    private readonly ManualResetEventSlim _gate = new(false);

    public FakeManifest() => Begin(() => _gate.Wait());

    /// <summary>Lets the read finish and waits until it has.</summary>
    public void Release()
    {
        _gate.Set();
        Assert.True(Wait(TimeSpan.FromSeconds(10)));
    }
}
