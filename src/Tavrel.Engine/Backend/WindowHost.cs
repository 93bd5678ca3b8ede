using System.Diagnostics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// The native window and its frame loop. Each frame: poll input → <see cref="World.Step"/>
/// (behaviours, tasks, triggers, late hooks) → draw 3D per camera → draw the UI → present.
/// Input and UI plug in through <see cref="PollInput"/> and <see cref="DrawUi"/>, so the
/// host knows nothing of either. One host per process, on the thread that made it.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly SceneRenderer _renderer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = -1;
    private double _lastFrameEnd;
    private bool _disposed;

    private WindowHost(WindowOptions options)
    {
        Options = options;
        _renderer = new SceneRenderer();
        if (!_renderer.Ready) Log.Error("The renderer started incomplete: a shader or the stencil functions are missing.");
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        CameraShots.Available = true;
    }

    /// <summary>The options the window was opened with.</summary>
    public WindowOptions Options { get; }

    /// <summary>Runs first in every frame, before the world steps (the live input source polls here).</summary>
    public Action<World>? PollInput { get; set; }

    /// <summary>Runs after the 3D drawing of every frame (the UI toolkit paints here).</summary>
    public Action<World>? DrawUi { get; set; }

    /// <summary>When set, every frame advances the world by this many seconds instead of the measured time.</summary>
    public float? FixedDeltaSeconds { get; set; }

    /// <summary>Frame durations (input to present) of every frame run so far.</summary>
    public FrameTimes FrameTimes { get; } = new();

    /// <summary>Time spent polling input and stepping the world, per frame.</summary>
    public FrameTimes StepTimes { get; } = new();

    /// <summary>Time spent submitting the 3D scene, per frame.</summary>
    public FrameTimes SceneTimes { get; } = new();

    /// <summary>Time spent submitting the UI, per frame.</summary>
    public FrameTimes UiTimes { get; } = new();

    /// <summary>Time spent presenting (the driver finishes the frame's drawing here), per frame.</summary>
    public FrameTimes PresentTimes { get; } = new();

    /// <summary>What the renderer drew in the last frame.</summary>
    public RenderStats Stats => _renderer.Stats;

    /// <summary>The anisotropic filtering level textures get on this renderer (1 is off).</summary>
    public int TextureAnisotropy => GpuTexture.Anisotropy;

    /// <summary>True when every shader compiled and the stencil functions were found.</summary>
    public bool RendererReady => _renderer.Ready;

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Opens the window. Returns null, with an error line, when there is no display or no
    /// OpenGL 3.3 context to be had.
    /// </summary>
    public static WindowHost? Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display to open a window on (DISPLAY is not set).");
            return null;
        }
        using var hold = X11Display.Hold(TimeSpan.FromSeconds(3));
        if (hold == null)
        {
            Log.Error($"The display {Environment.GetEnvironmentVariable("DISPLAY")} does not accept connections.");
            return null;
        }
        NativeHeap.KeepFrameMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no OpenGL 3.3 context).");
            return null;
        }
        if (options.Position is { } at && OnSomeMonitor(at.X, at.Y, options.Width, options.Height)) Raylib.SetWindowPosition(at.X, at.Y);
        if (!options.EscapeCloses) Raylib.SetExitKey(KeyboardKey.Null);
        return new WindowHost(options);
    }

    // True when a good part of the window's title bar would lie on one of the monitors: a
    // place saved with a monitor that is gone, or a larger desktop, must not hide the window.
    private static bool OnSomeMonitor(int x, int y, int width, int height)
    {
        const int Grip = 48;
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            var (left, top) = ((int)at.X, (int)at.Y);
            var (right, bottom) = (left + Raylib.GetMonitorWidth(m), top + Raylib.GetMonitorHeight(m));
            var visible = Math.Min(x + width, right) - Math.Max(x, left);
            if (visible >= Math.Min(Grip, width) && y >= top && y + Grip <= bottom) return true;
        }
        return false;
    }

    /// <summary>Where the window lies on the desktop now.</summary>
    public WindowPlacement Placement
    {
        get
        {
            var at = Raylib.GetWindowPosition();
            return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Runs frames until the window is closed or <paramref name="keepRunning"/> says stop.</summary>
    public void Run(World world, Func<bool>? keepRunning = null)
    {
        while (!CloseRequested && (keepRunning?.Invoke() ?? true)) RunFrame(world);
    }

    /// <summary>
    /// Runs one frame. With <paramref name="screenshotPath"/> the finished picture (3D and UI)
    /// is saved there as PNG before it is presented; returns false when that failed.
    /// </summary>
    public bool RunFrame(World world, string? screenshotPath = null)
    {
        var start = _clock.Elapsed.TotalSeconds;
        var delta = FixedDeltaSeconds ?? (_lastFrameStart < 0 ? 1f / 60f : (float)Math.Clamp(start - _lastFrameStart, 0.0005, 0.1));
        _lastFrameStart = start;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.SetWindow(Placement);

        PollInput?.Invoke(world);
        world.Step(delta);
        // Shots asked for while the world stepped, drawn off screen before the frame's picture.
        while (CameraShots.TryNext(out var shot)) shot.Done(_renderer.Shoot(world, shot.Camera, shot.Size));
        var stepped = _clock.Elapsed.TotalSeconds;

        Raylib.BeginDrawing();
        _renderer.Draw(world);
        var drawn = _clock.Elapsed.TotalSeconds;
        DrawUi?.Invoke(world);
        Rlgl.DrawRenderBatchActive();
        var painted = _clock.Elapsed.TotalSeconds;
        var saved = screenshotPath == null || Screenshot.Save(screenshotPath);
        EndFrame();
        var end = _clock.Elapsed.TotalSeconds;

        FramesRun++;
        FrameTimes.Add((end - start) * 1000.0);
        StepTimes.Add((stepped - start) * 1000.0);
        SceneTimes.Add((drawn - stepped) * 1000.0);
        UiTimes.Add((painted - drawn) * 1000.0);
        PresentTimes.Add((end - painted) * 1000.0);
        return saved;
    }

    // raylib's own end of frame also answers F12 with a picture in the working folder (and
    // Ctrl+F12 with a recording); the program saves its screenshots itself, so the frame is
    // ended here the same way, minus those keys: present, hold to the frame rate, poll events.
    private void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        if (Options.TargetFps > 0)
        {
            var wait = 1.0 / Options.TargetFps - (Raylib.GetTime() - _lastFrameEnd);
            if (wait > 0) Raylib.WaitTime(wait);
        }
        _lastFrameEnd = Raylib.GetTime();
        Raylib.PollInputEvents();
    }

    /// <summary>Forgets every recorded frame time (after a warm-up).</summary>
    public void ClearFrameTimes()
    {
        FrameTimes.Clear();
        StepTimes.Clear();
        SceneTimes.Clear();
        UiTimes.Clear();
        PresentTimes.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CameraShots.Available = false;
        CameraShots.DropPending();
        UnusedAssets.FreeAll();
        GpuTexture.FreeSpares();
        _renderer.Dispose();
        Screen.SetWindow(null);
        Raylib.CloseWindow();
    }
}
