using Engine.Backend;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Commands;
using Tavrel.App.Scenes;
using Tavrel.Content.Pack;

namespace Tavrel.Benchmarks;

/// <summary>
/// The editor as a user starts it, for the window benchmarks: the default pack (built once
/// into a scratch folder and reused), a real 1280×720 window with four samples per pixel,
/// the editor scene made ready, and its first character dressed fully through the panel's
/// buttons. Needs a display (run under xvfb-run on a machine without a GPU).
/// </summary>
public sealed class DressedEditor : IDisposable
{
    private readonly IDisposable _wiring;

    private DressedEditor(WindowHost host, IDisposable wiring, World world)
    {
        Host = host;
        _wiring = wiring;
        World = world;
    }

    /// <summary>The window.</summary>
    public WindowHost Host { get; }

    /// <summary>The editor's world.</summary>
    public World World { get; }

    /// <summary>Opens the window, builds the editor, waits until it is ready and dresses the character.</summary>
    public static DressedEditor Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        var scratch = Path.Combine(Path.GetTempPath(), "tavrel-bench-editor");
        var pack = Path.Combine(scratch, "pack");
        if (!ContentPackBuilder.IsCurrent(pack)) new ContentPackBuilder(PackOptions.Full).Build(pack);
        AppPaths.SetContentDirectory(pack);
        AppPaths.SetDataDirectory(Path.Combine(scratch, "data-" + Environment.ProcessId));
        var host = WindowHost.Open(new WindowOptions { Msaa = true, VSync = false, TargetFps = 0, Resizable = false })
                   ?? throw new InvalidOperationException("no window");
        host.FixedDeltaSeconds = 1f / 60f;
        var wiring = AppWiring.Attach(host);
        var world = new World();
        AppWiring.AddNotices(world);
        var scene = new EditorStageScene();
        scene.Build(world);
        for (var frames = 0; !scene.IsReady(world); frames++)
        {
            if (frames > 20_000) throw new InvalidOperationException("the editor did not become ready");
            host.RunFrame(world);
        }
        if (!new DressedSmoke(host, world).Run()) throw new InvalidOperationException("the character could not be dressed");
        for (var i = 0; i < 10; i++) host.RunFrame(world);
        return new DressedEditor(host, wiring, world);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _wiring.Dispose();
        Host.Dispose();
    }
}
