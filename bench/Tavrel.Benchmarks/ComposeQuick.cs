using System.Diagnostics;

namespace Tavrel.Benchmarks;

/// <summary>
/// A short side-by-side measurement of the compose workloads (well under a minute): each
/// workload is warmed, then timed in rounds that interleave them, and the median per
/// workload is reported with the ratios on the last lines.
/// </summary>
public static class ComposeQuick
{
    /// <summary>Runs the measurement and prints the figures.</summary>
    public static void Run()
    {
        using var work = new ComposeWorkloads(PackLayers.FullCharacter());
        var workloads = new (string Name, Action Run, int Repeat)[]
        {
            ("plain scalar", work.Scalar, 1),
            ("atlas blend", work.Fast, 20),
            ("skia source-over", work.Skia, 5),
            ("skia source-over all cores", work.SkiaAllCores, 10),
            ("memcpy one core", work.CopyOneCore, 20),
            ("memcpy all cores", work.CopyAllCores, 20),
            ("span indexes (once per new layer)", work.BuildSpanIndexes, 2),
        };
        var samples = workloads.Select(_ => new List<double>()).ToArray();
        var deadline = Stopwatch.StartNew();
        foreach (var w in workloads) for (var i = 0; i < 3 * w.Repeat; i++) w.Run();
        for (var round = 0; round < 40 && deadline.Elapsed.TotalSeconds < 30; round++)
        {
            for (var k = 0; k < workloads.Length; k++)
            {
                // Each turn starts with two milliseconds (at least one run) that are not timed:
                // after the other workloads the caches are cold and idle cores come back up to
                // speed only gradually, which would otherwise charge the short workloads for
                // what the long ones left behind.
                var warm = Stopwatch.StartNew();
                do workloads[k].Run(); while (warm.Elapsed.TotalMilliseconds < 2);
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < workloads[k].Repeat; i++) workloads[k].Run();
                samples[k].Add(sw.Elapsed.TotalMilliseconds / workloads[k].Repeat);
            }
        }
        var median = samples.Select(Median).ToArray();
        Console.WriteLine($"default pack, first character fully dressed: {work.PixelCount:N0} source pixels, {Environment.ProcessorCount} cores, {samples[0].Count} rounds");
        for (var k = 0; k < workloads.Length; k++) Console.WriteLine($"{workloads[k].Name,-34} {median[k],9:F3} ms");
        Console.WriteLine($"ratio_scalar: {median[0] / median[1]:F1}");
        Console.WriteLine($"ratio_skia: {median[2] / median[1]:F1}");
        Console.WriteLine($"ratio_skia_all: {median[3] / median[1]:F1}");
        Console.WriteLine($"ratio_memcpy_all: {median[1] / median[5]:F2}");
    }

    private static double Median(List<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToArray();
        return sorted[sorted.Length / 2];
    }
}
