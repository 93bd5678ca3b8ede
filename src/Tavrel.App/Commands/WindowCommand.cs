using Engine.Backend;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Developer;
using Tavrel.App.Scenes;
using Tavrel.App.Window;

namespace Tavrel.App.Commands;

/// <summary>
/// Opens the window on the chosen scene (the editor by default) and runs until it is closed;
/// the developer options (<see cref="DeveloperOptions"/>) let a driver of the real window
/// see what the editor does.
/// </summary>
public sealed class WindowCommand(SceneCatalog scenes) : ICommand
{
    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        var unknown = line.UnknownOptions(["scene", "msaa", .. DeveloperOptions.Names]).ToList();
        if (unknown.Count > 0 || line.Words.Count > 0)
        {
            Console.Error.WriteLine($"tavrel: unexpected {string.Join(", ", unknown.Concat(line.Words))} (try --help)");
            return ExitCodes.Usage;
        }
        var scene = scenes.Create(line.Option("scene"));
        var msaa = line.OnOff("msaa", true, out var msaaProblem);
        if (msaa == null)
        {
            Console.Error.WriteLine($"tavrel: {msaaProblem}");
            return ExitCodes.Usage;
        }
        if (scene == null)
        {
            Console.Error.WriteLine($"tavrel: unknown scene \"{line.Option("scene")}\"; choose one of {string.Join(", ", scenes.Names)}");
            return ExitCodes.Usage;
        }
        AppLog.Open();
        try
        {
            using var dataFolder = AppWiring.HoldDataFolder();
            using var host = WindowHost.Open(new WindowOptions { Msaa = msaa.Value, Title = AppVersion.WindowTitle });
            if (host == null) return ExitCodes.Failure;
            using var wiring = AppWiring.Attach(host);
            var world = new World();
            AppWiring.AddNotices(world);
            scene.Build(world);
            var developer = DeveloperOptions.From(line);
            developer.AddTo(world);
            var keys = AppKeys.Add();
            while (!host.CloseRequested)
            {
                // F12 asks during one frame; the next frame drawn is the one saved.
                var shot = keys.TakeScreenshotRequest();
                var saved = host.RunFrame(world, shot);
                if (shot != null) AppKeys.ScreenshotSaved(shot, saved);
            }
            AppWiring.FinishSaves(world);
            developer.PrintFrameStats(host);
            return ExitCodes.Ok;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
