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
    private WindowHost _host = null!;
    private IDisposable _wiring = null!;
    private LookRecord _kept = null!;

    /// <summary>Builds (or reuses) the default pack, opens the window and dresses the character.</summary>
    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        var scratch = Path.Combine(Path.GetTempPath(), "tavrel-bench-editor");
        var pack = Path.Combine(scratch, "pack");
        if (!ContentPackBuilder.IsCurrent(pack)) new ContentPackBuilder(PackOptions.Full).Build(pack);
        AppPaths.SetContentDirectory(pack);
        AppPaths.SetDataDirectory(Path.Combine(scratch, "data-" + Environment.ProcessId));
        _host = WindowHost.Open(new WindowOptions { Msaa = true, VSync = false, TargetFps = 0, Resizable = false })
                ?? throw new InvalidOperationException("no window");
        _host.FixedDeltaSeconds = 1f / 60f;
        _wiring = AppWiring.Attach(_host);
        var world = new World();
        AppWiring.AddNotices(world);
        var scene = new EditorStageScene();
        scene.Build(world);
        for (var frames = 0; !scene.IsReady(world); frames++)
        {
            if (frames > 20_000) throw new InvalidOperationException("the editor did not become ready");
            _host.RunFrame(world);
        }
        if (!new DressedSmoke(_host, world).Run()) throw new InvalidOperationException("the character could not be dressed");
        for (var i = 0; i < 10; i++) _host.RunFrame(world);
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
        _wiring.Dispose();
        _host.Dispose();
    }
}
