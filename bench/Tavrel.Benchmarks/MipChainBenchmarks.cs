using BenchmarkDotNet.Attributes;
using Engine.Rendering;

namespace Tavrel.Benchmarks;

/// <summary>
/// The smaller levels the atlases are handed to the GPU with: the skin atlas's, made at the
/// end of every merge on the frame thread (on all cores, into fresh arrays), and a 512 × 512
/// armour texture's, made once per texture on the background decoder.
/// </summary>
[MemoryDiagnoser]
public class MipChainBenchmarks
{
    private Color32[] _skin = Array.Empty<Color32>();
    private Color32[] _block = Array.Empty<Color32>();

    /// <summary>Fills a skin-atlas-sized and a block-sized image with varied pixels.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        _skin = Enumerable.Range(0, 1024 * 1024).Select(_ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255)).ToArray();
        _block = _skin.AsSpan(0, 512 * 512).ToArray();
    }

    /// <summary>The skin atlas's levels on the frame thread alone.</summary>
    [Benchmark(Baseline = true)]
    public Color32[][] SkinAtlasOneCore() => MipChain.Build(_skin, 1024, 1024);

    /// <summary>The skin atlas's levels on all cores, as the merge makes them.</summary>
    [Benchmark]
    public Color32[][] SkinAtlasAllCores() => MipChain.Build(_skin, 1024, 1024, onAllCores: true);

    /// <summary>One armour texture's levels, as the background decoder makes them.</summary>
    [Benchmark]
    public Color32[][] ArmourBlock() => MipChain.Build(_block, 512, 512);
}
