using BenchmarkDotNet.Attributes;
using Engine.Backend;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Commands;
using Tavrel.App.Scenes;
using Tavrel.Content.Pack;

namespace Tavrel.Benchmarks;

/// <summary>
/// What the editor's undo history costs while it watches the look: taking the look record of
/// the first character of the default pack, fully dressed through the panel's buttons (the
/// history takes one every ten idle frames and before and after each click), and comparing
/// it with the one kept. Runs in a real window (under xvfb-run on a machine without a GPU),
/// as the editor does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class LookHistoryBenchmarks
{
    private DressedEditor _editor = null!;
    private LookRecord _kept = null!;

    /// <summary>Builds (or reuses) the default pack, opens the window and dresses the character.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _editor = DressedEditor.Open();
        _kept = LookRecord.Capture() ?? throw new InvalidOperationException("no look to take");
    }

    /// <summary>The look record of the dressed character, taken from the managers.</summary>
    [Benchmark(Baseline = true)]
    public LookRecord? Capture() => LookRecord.Capture();

    /// <summary>A look taken and compared with the one kept, as the history does on an idle frame.</summary>
    [Benchmark]
    public bool CaptureAndCompare() => LookRecord.Capture()!.Equals(_kept);

    /// <summary>Closes the window.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _editor.Dispose();
    }
}
