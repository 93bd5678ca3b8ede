using BenchmarkDotNet.Attributes;
using Tavrel.Fixtures;

namespace Tavrel.Benchmarks;

/// <summary>One full-character skin-atlas compose, five ways, in one run, plus the one-off span indexes.</summary>
[MemoryDiagnoser]
public class ComposeBenchmarks
{
    private ComposeWorkloads _work = null!;

    /// <summary>Whose layers: the default pack's first character, or made-up ones of similar coverage.</summary>
    [Params("pack", "synthetic")]
    public string Layers { get; set; } = "pack";

    /// <summary>Builds the layers once.</summary>
    [GlobalSetup]
    public void Setup() => _work = new ComposeWorkloads(Layers == "pack" ? PackLayers.FullCharacter() : ComposeLayers.FullCharacter(7));

    /// <summary>Frees the Skia objects.</summary>
    [GlobalCleanup]
    public void Cleanup() => _work.Dispose();

    /// <summary>The plain scalar rule.</summary>
    [Benchmark(Baseline = true)]
    public void PlainScalar() => _work.Scalar();

    /// <summary>The merge's blend.</summary>
    [Benchmark]
    public void AtlasBlend() => _work.Fast();

    /// <summary>SkiaSharp source-over.</summary>
    [Benchmark]
    public void SkiaSourceOver() => _work.Skia();

    /// <summary>SkiaSharp source-over on all cores, the rows in bands.</summary>
    [Benchmark]
    public void SkiaSourceOverAllCores() => _work.SkiaAllCores();

    /// <summary>Copying the same bytes on one core.</summary>
    [Benchmark]
    public void MemoryCopyOneCore() => _work.CopyOneCore();

    /// <summary>Copying the same bytes on all cores.</summary>
    [Benchmark]
    public void MemoryCopyAllCores() => _work.CopyAllCores();

    /// <summary>What a merge pays once per newly read layer: building its span index.</summary>
    [Benchmark]
    public void SpanIndexesOfEveryOverlay() => _work.BuildSpanIndexes();
}
