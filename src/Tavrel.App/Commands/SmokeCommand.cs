using System.Diagnostics;
using System.Globalization;
using Engine.Backend;
using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Scenes;
using Tavrel.App.Settings;
using Tavrel.App.Window;

namespace Tavrel.App.Commands;

/// <summary>
/// A health check in a real window: open it, build the scene, wait (bounded) until the scene
/// is ready, run N more frames at a fixed 1/60 s step, save a screenshot of the last one and
/// print figures. Fails when the window cannot open, the scene is not ready in time (or can
/// never be), the screenshot cannot be written, the renderer started incomplete, or an error
/// was logged. For the editor, <c>--shots DIR</c> keeps a picture of each loading step and of
/// each character, <c>--cycle</c> steps through every character forwards and back, and
/// <c>--edits N</c> makes N armour edits and prints the memory after the first, the 100th and the last,
/// <c>--edit-frames N</c> times N texture steps, armour steps and Randomise clicks (the longest
/// frame and the frames until the new look, per kind),
/// <c>--dressed</c> dresses the first character fully through the panel's buttons before the measured frames,
/// and <c>--presets</c> saves the dressed character through the preset panels, undresses it
/// and loads it back, and <c>--walk</c> walks the character with the keys, jumps and walks it
/// to a click, and <c>--tap F12,F1</c> taps the keys given (a frame apart) once the rest is
/// done, as a person would press them, printing "tap: KEY" for each. A smoke run starts from
/// the default settings (window, MSAA, character, shader family, UI scale) and leaves the
/// settings file alone, so its figures and pictures do not depend on the last window run;
/// <c>--ui-scale</c> sets the UI scale for the run. <c>--drop PATH[:PATH…]</c> drops files or
/// folders onto the window at the end, one after another, as the desktop would.
/// </summary>
public sealed class SmokeCommand(SceneCatalog scenes) : ICommand
{
    private const int DefaultFrames = 120;
    private const double ReadyTimeoutSeconds = 120;
    private const double PrepareTimeoutSeconds = 600;
    private const int WarmUpFrames = 3;

    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        var unknown = line.UnknownOptions("smoke", "scene", "frames", "screenshot", "stats", "msaa", "shots", "cycle", "edits", "edit-frames", "presets", "walk", "tap", "ui-scale", "dressed", "drop").ToList();
        if (unknown.Count > 0 || line.Words.Count > 0)
        {
            Console.Error.WriteLine($"tavrel: unexpected {string.Join(", ", unknown.Concat(line.Words))} (try --help)");
            return ExitCodes.Usage;
        }
        var frames = line.Integer("frames", DefaultFrames, 1, 1_000_000, out var problem);
        var scene = scenes.Create(line.Option("scene"));
        var msaa = line.OnOff("msaa", true, out var msaaProblem);
        var edits = line.Integer("edits", 0, 1, 1_000_000, out var editsProblem);
        var editFrames = line.Integer("edit-frames", 0, 1, 10_000, out var editFramesProblem);
        var taps = Taps(line.Option("tap"), out var tapProblem);
        var uiScale = line.Integer("ui-scale", UserSettings.DefaultUiScale, UserSettings.MinUiScale, UserSettings.MaxUiScale, out var scaleProblem);
        if (frames == null || scene == null || msaa == null || edits == null || editFrames == null || taps == null || uiScale == null)
        {
            Console.Error.WriteLine($"tavrel: {problem ?? msaaProblem ?? editsProblem ?? editFramesProblem ?? tapProblem ?? scaleProblem ?? $"unknown scene \"{line.Option("scene")}\"; choose one of {string.Join(", ", scenes.Names)}"}");
            return ExitCodes.Usage;
        }
        AppLog.Open();
        using var errors = Log.Capture();
        var options = new WindowOptions { VSync = false, TargetFps = 0, Msaa = msaa.Value, Title = AppVersion.WindowTitle };
        var run = new SmokeRun(frames.Value, line.Option("screenshot"), line.Has("stats"), line.Option("shots"), line.Has("cycle"), edits.Value, editFrames.Value, line.Has("presets"), line.Has("walk"), taps, uiScale.Value, line.Has("dressed"), Drops(line.Option("drop")));
        int result;
        try
        {
            using var dataFolder = AppWiring.HoldDataFolder();
            result = RunFrames(scene, options, run);
        }
        finally
        {
            Log.CloseFile();
        }
        if (result == ExitCodes.Ok && errors.Errors.Count > 0)
        {
            Console.Error.WriteLine($"smoke: {errors.Errors.Count} error(s) were logged");
            return ExitCodes.Failure;
        }
        return result;
    }

    // What one smoke run was asked to do.
    private sealed record SmokeRun(int Frames, string? Screenshot, bool Stats, string? Shots, bool Cycle, int Edits, int EditFrames, bool Presets, bool Walk, IReadOnlyList<Key> Taps, int UiScale, bool Dressed, IReadOnlyList<string> Drops);

    // The paths of --drop, separated as in PATH (":" here, ";" on Windows).
    private static IReadOnlyList<string> Drops(string? paths) => paths == null
        ? Array.Empty<string>()
        : paths.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Select(Path.GetFullPath).ToArray();

    // The keys of --tap (names as in Engine.Input.Key, comma-separated), or null when one is unknown.
    private static IReadOnlyList<Key>? Taps(string? names, out string? problem)
    {
        problem = null;
        if (names == null) return Array.Empty<Key>();
        var keys = new List<Key>();
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
            {
                problem = $"--tap: unknown key \"{name}\"";
                return null;
            }
            keys.Add(key);
        }
        return keys;
    }

    private static int RunFrames(IAppScene scene, WindowOptions options, SmokeRun run)
    {
        using var host = WindowHost.Open(options);
        if (host == null) return ExitCodes.Failure;
        // Counted from the open window: what a user waits for after the window appears.
        var opened = Stopwatch.StartNew();
        host.FixedDeltaSeconds = 1f / 60f;
        using var wiring = AppWiring.Attach(host);
        var world = new World();
        AppWiring.AddNotices(world);
        world.GetOrAddSystem<Engine.UI.UiSystem>().UserScale = run.UiScale / 100f;
        scene.Build(world);
        var keys = AppKeys.Add();
        var loading = new LoadingShots(world, run.Shots);

        var readySeconds = WaitUntilReady(host, world, scene, run, loading, opened, out var prepareSeconds);
        if (readySeconds == null) return ExitCodes.Failure;
        // A few frames run before the figures count: the first draws upload every mesh and
        // texture and have the driver finish its shaders.
        for (var i = 0; i < WarmUpFrames; i++) host.RunFrame(world);
        var peakAfterStart = PeakMegabytes();

        var script = new EditorSmokeScript(host, world, run.Shots);
        if (run.Shots != null && !script.Shot("ready")) return ExitCodes.Failure;
        if (run.Cycle && !script.CycleCharacters()) return ExitCodes.Failure;
        if (run.Dressed && !new DressedSmoke(host, world).Run()) return ExitCodes.Failure;
        if (run.EditFrames > 0 && !script.EditFrames(run.EditFrames)) return ExitCodes.Failure;
        if (run.Edits > 0 && !script.ArmourEdits(run.Edits)) return ExitCodes.Failure;
        if (run.Presets && !new PresetSmokeJourney(host, world, run.Shots).Run()) return ExitCodes.Failure;
        if (run.Walk && !new PlayerSmokeJourney(host, world, run.Shots).Run()) return ExitCodes.Failure;
        if (!scene.RunChecks(world, () => host.RunFrame(world))) return ExitCodes.Failure;
        if (run.Taps.Count > 0 && !TapKeys(host, world, keys, run.Taps)) return ExitCodes.Failure;
        if (run.Drops.Count > 0) DropFiles(host, world, run.Drops);
        host.ClearFrameTimes();

        var saved = true;
        var cpuBefore = ProcessorTime();
        for (var i = 0; i < run.Frames; i++)
            saved &= host.RunFrame(world, i == run.Frames - 1 ? run.Screenshot : null);
        var cpuPerFrame = (ProcessorTime() - cpuBefore).TotalMilliseconds / Math.Max(1, run.Frames);
        AppWiring.FinishSaves(world);
        if (run.Stats)
        {
            if (prepareSeconds != null) Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "content_build_s: {0:0.00}", prepareSeconds));
            PrintStats(host, readySeconds.Value, peakAfterStart, cpuPerFrame);
        }
        if (!host.RendererReady) return ExitCodes.Failure;
        return saved ? ExitCodes.Ok : ExitCodes.Failure;
    }

    // Runs frames until the scene is ready; the seconds from the open window (or, after a
    // first-start build, from the end of the build) to then, or null when it failed.
    private static double? WaitUntilReady(WindowHost host, World world, IAppScene scene, SmokeRun run, LoadingShots loading, Stopwatch clock, out double? prepareSeconds)
    {
        prepareSeconds = null;
        while (true)
        {
            if (scene.Failure(world) is { } failure)
            {
                // What the window says about it is kept as the last picture.
                for (var i = 0; i < WarmUpFrames; i++) host.RunFrame(world, i == WarmUpFrames - 1 ? run.Screenshot : null);
                Console.Error.WriteLine($"smoke: the {scene.Name} scene cannot become ready: {failure}");
                return null;
            }
            var preparing = scene.IsPreparing(world);
            var limit = preparing ? PrepareTimeoutSeconds : ReadyTimeoutSeconds;
            if (clock.Elapsed.TotalSeconds > limit || host.CloseRequested)
            {
                Console.Error.WriteLine($"smoke: the {scene.Name} scene was not {(preparing ? "prepared" : "ready")} within {limit} s");
                return null;
            }
            if (!host.RunFrame(world, loading.NextPath())) return null;
            if (preparing && !scene.IsPreparing(world))
            {
                prepareSeconds = clock.Elapsed.TotalSeconds;
                clock.Restart();
            }
            if (scene.IsReady(world)) return clock.Elapsed.TotalSeconds;
        }
    }

    // Taps each key through a scripted source, as a person pressing it; a screenshot F12 asks
    // for is saved with the next frame, as in the window's own loop.
    private static bool TapKeys(WindowHost host, World world, AppKeys keys, IReadOnlyList<Key> taps)
    {
        var input = world.GetOrAddSystem<InputSystem>();
        var live = input.Source;
        var script = new ScriptedInputSource();
        input.Source = script;
        try
        {
            foreach (var key in taps)
            {
                script.Tap(key);
                for (var i = 0; i < 2; i++)
                {
                    var shot = keys.TakeScreenshotRequest();
                    var saved = host.RunFrame(world, shot);
                    if (shot == null) continue;
                    AppKeys.ScreenshotSaved(shot, saved);
                    if (!saved) return false;
                }
                Console.WriteLine($"tap: {key}");
            }
            return true;
        }
        finally
        {
            input.Source = live;
        }
    }

    // Drops each path onto the window through the input's drop queue, the way the window's own
    // input hands on what the desktop dropped (a driver of X cannot drop files), printing
    // "drop: PATH" once the frame that took it has run.
    private static void DropFiles(WindowHost host, World world, IReadOnlyList<string> paths)
    {
        var input = world.GetOrAddSystem<InputSystem>();
        var live = input.Source;
        var script = new ScriptedInputSource();
        input.Source = script;
        try
        {
            foreach (var path in paths)
            {
                script.Drop(path);
                host.RunFrame(world);
                host.RunFrame(world);
                Console.WriteLine($"drop: {path}");
            }
        }
        finally
        {
            input.Source = live;
        }
    }

    private static double PeakMegabytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    // Processor time of every thread of the process (the driver's rasteriser threads too).
    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private static void PrintStats(WindowHost host, double readySeconds, double peakAfterStart, double cpuPerFrame)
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
        // The work a frame costs on all cores; it varies less with a busy machine than the wall times.
        Console.WriteLine(string.Format(c, "cpu_ms_per_frame: {0:0.00}", cpuPerFrame));
        Console.WriteLine(string.Format(c, "peak_memory_mb: {0:0.0}", PeakMegabytes()));
        Console.WriteLine(string.Format(c, "peak_memory_after_start_mb: {0:0.0}", peakAfterStart));
        Console.WriteLine(string.Format(c, "ready_s: {0:0.00}", readySeconds));
        Console.WriteLine($"triangles: {host.Stats.Triangles}");
        Console.WriteLine($"draw_calls: {host.Stats.DrawCalls}");
        Console.WriteLine($"anisotropy: {host.TextureAnisotropy}");
    }
}
