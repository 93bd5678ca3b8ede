using System.Diagnostics;
using System.Globalization;
using Engine.Backend;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Scenes;

namespace Tavrel.App.Commands;

/// <summary>
/// A health check in a real window: open it, build the scene, wait (bounded) until the scene
/// is ready, run N more frames at a fixed 1/60 s step, save a screenshot of the last one and
/// print figures. Fails when the window cannot open, the scene is not ready in time, the
/// screenshot cannot be written, the renderer started incomplete, or an error was logged.
/// </summary>
public sealed class SmokeCommand : ICommand
{
    private const int DefaultFrames = 120;
    private const double ReadyTimeoutSeconds = 120;
    private const int WarmUpFrames = 3;

    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        var unknown = line.UnknownOptions("smoke", "scene", "frames", "screenshot", "stats", "msaa").ToList();
        if (unknown.Count > 0 || line.Words.Count > 0)
        {
            Console.Error.WriteLine($"tavrel: unexpected {string.Join(", ", unknown.Concat(line.Words))} (try --help)");
            return ExitCodes.Usage;
        }
        var frames = line.Integer("frames", DefaultFrames, 1, 1_000_000, out var problem);
        var scene = SceneCatalog.Create(line.Option("scene"));
        var msaa = line.OnOff("msaa", true, out var msaaProblem);
        if (frames == null || scene == null || msaa == null)
        {
            Console.Error.WriteLine($"tavrel: {problem ?? msaaProblem ?? $"unknown scene \"{line.Option("scene")}\""}");
            return ExitCodes.Usage;
        }
        using var errors = Log.Capture();
        var options = new WindowOptions { VSync = false, TargetFps = 0, Msaa = msaa.Value };
        var result = RunFrames(scene, options, frames.Value, line.Option("screenshot"), line.Has("stats"));
        if (result == ExitCodes.Ok && errors.Errors.Count > 0)
        {
            Console.Error.WriteLine($"smoke: {errors.Errors.Count} error(s) were logged");
            return ExitCodes.Failure;
        }
        return result;
    }

    private static int RunFrames(IAppScene scene, WindowOptions options, int frames, string? screenshot, bool stats)
    {
        var opened = Stopwatch.StartNew();
        using var host = WindowHost.Open(options);
        if (host == null) return ExitCodes.Failure;
        host.FixedDeltaSeconds = 1f / 60f;
        using var wiring = AppWiring.Attach(host);
        var world = new World();
        scene.Build(world);

        // A few frames run before the figures count: the first draws upload every mesh and
        // texture and have the driver finish its shaders.
        var warmUp = 0;
        while (!scene.IsReady(world) || warmUp++ < WarmUpFrames)
        {
            if (opened.Elapsed.TotalSeconds > ReadyTimeoutSeconds || host.CloseRequested)
            {
                Console.Error.WriteLine($"smoke: the {scene.Name} scene was not ready within {ReadyTimeoutSeconds} s");
                return ExitCodes.Failure;
            }
            host.RunFrame(world);
        }
        var readySeconds = opened.Elapsed.TotalSeconds;
        host.ClearFrameTimes();

        var saved = true;
        for (var i = 0; i < frames; i++)
            saved &= host.RunFrame(world, i == frames - 1 ? screenshot : null);
        if (stats) PrintStats(host, readySeconds);
        if (!host.RendererReady) return ExitCodes.Failure;
        return saved ? ExitCodes.Ok : ExitCodes.Failure;
    }

    private static void PrintStats(WindowHost host, double readySeconds)
    {
        var c = CultureInfo.InvariantCulture;
        var times = host.FrameTimes;
        Console.WriteLine($"frames: {times.Count}");
        Console.WriteLine(string.Format(c, "frame_ms_median: {0:0.00}", times.Median));
        Console.WriteLine(string.Format(c, "frame_ms_p99: {0:0.00}", times.P99));
        Console.WriteLine(string.Format(c, "frame_ms_max: {0:0.00}", times.Max));
        Console.WriteLine(string.Format(c, "frame_ms_mean: {0:0.00}", times.Mean));
        Console.WriteLine(string.Format(c, "step_ms_median: {0:0.00}", host.StepTimes.Median));
        Console.WriteLine(string.Format(c, "scene_ms_median: {0:0.00}", host.SceneTimes.Median));
        Console.WriteLine(string.Format(c, "ui_ms_median: {0:0.00}", host.UiTimes.Median));
        Console.WriteLine(string.Format(c, "present_ms_median: {0:0.00}", host.PresentTimes.Median));
        Console.WriteLine(string.Format(c, "peak_memory_mb: {0:0.0}", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0)));
        Console.WriteLine(string.Format(c, "ready_s: {0:0.00}", readySeconds));
        Console.WriteLine($"triangles: {host.Stats.Triangles}");
        Console.WriteLine($"draw_calls: {host.Stats.DrawCalls}");
    }
}
