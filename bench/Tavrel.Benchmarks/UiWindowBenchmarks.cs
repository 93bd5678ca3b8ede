using BenchmarkDotNet.Attributes;
using Engine.Backend;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;

namespace Tavrel.Benchmarks;

/// <summary>
/// The whole cost of the UI in a real 1280×720 window (run under xvfb-run on a machine
/// without a GPU): one frame that clears, draws the 60-control screen and presents, beside
/// a frame that only clears and presents.
/// </summary>
public class UiWindowBenchmarks
{
    private World _world = null!;
    private UiSystem _ui = null!;
    private RaylibUiPainter _painter = null!;

    /// <summary>Opens the window and builds the screen.</summary>
    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "UI benchmark");
        (_world, _) = UiBenchScreen.Build();
        _ui = _world.GetOrAddSystem<UiSystem>();
        _painter = new RaylibUiPainter();
        _world.Step(1f / 60f);
        for (var i = 0; i < 3; i++) UiFrame();   // fonts rasterised before measuring
    }

    /// <summary>Clear and present only.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
    }

    /// <summary>Clear, the whole UI, present.</summary>
    [Benchmark]
    public void UiFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        _ui.Draw(_painter);
        Raylib.EndDrawing();
    }

    /// <summary>Closes the window.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _painter.Dispose();
        Raylib.CloseWindow();
    }
}
