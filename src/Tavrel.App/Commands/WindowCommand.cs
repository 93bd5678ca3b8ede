using Engine.Backend;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Developer;
using Tavrel.App.Scenes;
using Tavrel.App.Settings;
using Tavrel.App.Window;

namespace Tavrel.App.Commands;

/// <summary>
/// Opens the window on the chosen scene (the editor by default) and runs until it is closed;
/// the developer options (<see cref="DeveloperOptions"/>) let a driver of the real window
/// see what the editor does. The user's settings (<see cref="SettingsKeeper"/>) open the
/// window where it was and are written when they change and when the window closes.
/// </summary>
public sealed class WindowCommand(SceneCatalog scenes) : ICommand
{
    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        var unknown = line.UnknownOptions(["scene", "msaa", "ui-scale", .. DeveloperOptions.Names]).ToList();
        if (unknown.Count > 0 || line.Words.Count > 0)
        {
            Console.Error.WriteLine($"tavrel: unexpected {string.Join(", ", unknown.Concat(line.Words))} (try --help)");
            return ExitCodes.Usage;
        }
        var scene = scenes.Create(line.Option("scene"));
        var msaa = line.OnOff("msaa", true, out var msaaProblem);
        var uiScale = line.Integer("ui-scale", UserSettings.DefaultUiScale, UserSettings.MinUiScale, UserSettings.MaxUiScale, out var scaleProblem);
        if (msaa == null || uiScale == null)
        {
            Console.Error.WriteLine($"tavrel: {msaaProblem ?? scaleProblem}");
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
            // Values given on the command line win for this run and are not written.
            var overrides = new SettingsKeeper.RunOverrides(line.Has("msaa") ? msaa : null, line.Has("ui-scale") ? uiScale : null);
            var settingsPath = SettingsFile.PathIn(AppPaths.ConfigPath);
            var settings = SettingsKeeper.Load(settingsPath, out var intact, out var settingsProblem);
            var developer = DeveloperOptions.From(line);
            // Contact sheets are pictures of a fixed size, and leave the settings as they were.
            var sheetRun = developer.ContactSheets != null;
            // Escape and the window's close button go through the quit guard, which asks first
            // when a look would be lost.
            using var host = WindowHost.Open(new WindowOptions
            {
                EscapeCloses = false,
                Msaa = overrides.Msaa ?? settings.Msaa,
                Width = sheetRun ? ContactSheets.Width : settings.WindowWidth,
                Height = sheetRun ? ContactSheets.Height : settings.WindowHeight,
                Position = settings.WindowPosition,
                Title = AppVersion.WindowTitle,
            });
            if (host == null) return ExitCodes.Failure;
            using var wiring = AppWiring.Attach(host);
            var world = new World();
            AppWiring.AddNotices(world);
            var keeper = SettingsKeeper.Add(settingsPath, settings, intact, overrides, settingsProblem);
            // A sheet run starts from the pack's first look and leaves the settings file alone.
            if (sheetRun) keeper.Enabled = false;
            scene.Build(world);
            developer.AddTo(world);
            var keys = AppKeys.Add();
            var sheets = developer.ContactSheetRun(world);
            // The sheets show the stage and the character alone.
            var drawUi = host.DrawUi;
            if (sheets != null) host.DrawUi = null;
            var guard = AppWiring.AddQuitGuard();
            while (!guard.QuitConfirmed && sheets is not { Done: true })
            {
                if (host.CloseRequested) guard.RequestQuit();
                if (guard.QuitConfirmed) break;
                var sheet = sheets?.NextFrame();
                if (sheet != null)
                {
                    if (!host.RunFrame(world, sheet)) return ExitCodes.Failure;
                    continue;
                }
                // F12 asks during one frame; the next frame drawn is the one saved.
                var shot = keys.TakeScreenshotRequest();
                var saved = host.RunFrame(world, shot);
                if (shot != null) AppKeys.ScreenshotSaved(shot, saved);
            }
            if (!sheetRun) keeper.Flush();
            host.DrawUi = drawUi;
            AppWiring.FinishSaves(world);
            developer.PrintFrameStats(host);
            return sheets is { Succeeded: false } ? ExitCodes.Failure : ExitCodes.Ok;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
