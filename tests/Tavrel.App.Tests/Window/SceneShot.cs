using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.App.Scenes;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// One smoke run of a scene with its screenshot, and the same scene built headless so tests
/// can ask the camera where things appear on screen.
/// </summary>
public abstract class SceneShot : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrel-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>A scene of the program itself.</summary>
    protected SceneShot(string scene, params string[] extra) : this(SceneCatalog.Program, AppProcess.Program, scene, extra) { }

    /// <summary>A scene of <paramref name="catalog"/>, run by the program <paramref name="program"/> (a dll beside the tests).</summary>
    protected SceneShot(SceneCatalog catalog, string program, string scene, params string[] extra)
    {
        Scene = catalog.Create(scene)!;
        World = new World();
        Scene.Build(World);
        Camera = World.FindAll<Camera>().Single();
        if (AppProcess.NoDisplayReason != null) return;
        var path = Path.Combine(_folder, scene + ".png");
        Result = AppProcess.RunProgram(program, TimeSpan.FromMinutes(2),
            ["--smoke", "--scene", scene, "--frames", "4", "--screenshot", path, "--data-dir", _folder, .. extra]);
        if (File.Exists(path)) Image = new Screenshot(path);
    }

    internal IAppScene Scene { get; }
    internal World World { get; }
    internal Camera Camera { get; }
    internal (int ExitCode, string Output, string Errors) Result { get; }
    internal Screenshot? Image { get; }

    /// <summary>The run's persistent data folder.</summary>
    internal string DataFolder => _folder;

    /// <summary>Where a world point lands on the 1280×720 screenshot.</summary>
    internal Vector2 ToScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world, new Vector2(1280, 720));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screenshot, after checking the run succeeded.</summary>
    internal Screenshot Shot()
    {
        Assert.True(Result.ExitCode == 0, $"exit {Result.ExitCode}: {Result.Errors}");
        Assert.NotNull(Image);
        return Image!;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
