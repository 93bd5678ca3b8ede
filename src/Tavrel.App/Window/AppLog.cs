using Engine.Services;
using Tavrel.App.Commands;

namespace Tavrel.App.Window;

/// <summary>
/// The log file of a window run: &lt;data&gt;/tavrel.log. Each run appends to it (a second
/// program on the same folder adds its lines to the same file) and begins its lines with one
/// naming the version and the folders in use. Past 1 MB the file becomes tavrel.log.1 (that
/// one tavrel.log.2, the oldest dropped) and a new one is started.
/// </summary>
public static class AppLog
{
    /// <summary>The log's file name in the persistent data folder.</summary>
    public const string FileName = "tavrel.log";

    /// <summary>The log file's path for the data folder in use.</summary>
    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    /// <summary>Opens the log file (until <see cref="Log.CloseFile"/>) and writes the run's first line.</summary>
    public static void Open()
    {
        Log.OpenFile(FilePath);
        Log.Info($"Tavrel {AppVersion.Text} on {Environment.OSVersion}, .NET {Environment.Version}; data {AppPaths.PersistentDataPath}, content {AppPaths.ContentRoot}, settings {AppPaths.ConfigPath}");
    }
}
