using Engine.Backend;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Backend;

/// <summary>
/// One real window shared by the tests of a class; raylib has one window per process, so
/// such classes belong to the window collection, which runs them one at a time. Without a
/// display the window is not opened and the tests skip.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrel-render-" + Guid.NewGuid().ToString("N"));
    private int _shots;

    public WindowFixture()
    {
        SkipReason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY: run the tests under xvfb-run to include the renderer tests"
            : null;
        if (SkipReason != null) return;
        Host = WindowHost.Open(new WindowOptions { Msaa = false, VSync = false, TargetFps = 0, Resizable = false });
        if (Host == null) SkipReason = "the window could not be opened";
        else Host.FixedDeltaSeconds = 1f / 60f;
        Directory.CreateDirectory(_folder);
    }

    public WindowHost? Host { get; }

    public string? SkipReason { get; }

    /// <summary>Runs one frame of a world and returns its picture.</summary>
    public Texture2D Frame(World world)
    {
        var path = Path.Combine(_folder, $"frame{_shots++}.png");
        Assert.True(Host!.RunFrame(world, path));
        return Texture2D.FromPng(File.ReadAllBytes(path))!;
    }

    public void Dispose()
    {
        Host?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
