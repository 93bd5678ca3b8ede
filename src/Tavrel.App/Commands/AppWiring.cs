using Engine.Backend;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel.App.Commands;

/// <summary>
/// Connects a freshly opened window to the rest of the engine: live input and the UI
/// toolkit plug into the host's per-frame seams here.
/// </summary>
public static class AppWiring
{
    /// <summary>Wires the host; dispose the result before the host, while the window still exists.</summary>
    public static IDisposable Attach(WindowHost host) => UiHostBinding.Attach(host);

    /// <summary>
    /// Takes the data folder for this run (hold the result until the run ends). When another
    /// program holds it, says so in the log and runs read-only: the editor's status line says
    /// why and saving is off. When it is taken, staging files left by saves of programs that
    /// no longer run are removed.
    /// </summary>
    public static IDisposable? HoldDataFolder()
    {
        var held = DataFolderLock.Acquire(AppPaths.PersistentDataPath, out var refusal);
        if (held == null)
        {
            Log.Warning(DataFolderLock.WriteRefusal != null
                ? $"{refusal}: this one runs read-only (presets load but are not saved) until that one is closed."
                : $"{refusal}; presets are saved without the lock.");
            return null;
        }
        Tavrel.PresetFiles.EmptyTrash();
        var stale = Tavrel.StagedFiles.RemoveStale();
        if (stale > 0) Log.Info($"Removed {stale} file(s) that interrupted preset saves had left.");
        return held;
    }

    /// <summary>
    /// Adds the notices of logged errors and the toasts to a new window's world, kept across
    /// scene loads so that a failure during a first-start build or a scene change is shown as well.
    /// </summary>
    public static LogNotices AddNotices(World world)
    {
        World.Current = world;
        var notices = LogNotices.Add();
        notices.SceneObject.KeepAcrossScenes();
        Toasts.Add().SceneObject.KeepAcrossScenes();
        return notices;
    }

    /// <summary>
    /// Adds the quit guard, kept across scene loads: Escape and the window's close button quit
    /// through it, after a question when a look has not been saved.
    /// </summary>
    public static QuitGuard AddQuitGuard()
    {
        var guard = QuitGuard.Add();
        guard.SceneObject.KeepAcrossScenes();
        return guard;
    }

    /// <summary>
    /// Waits (bounded) for a save whose files are still being written when the window
    /// closes: the process would otherwise end it half-way through moving them into place.
    /// </summary>
    public static void FinishSaves(World world)
    {
        foreach (var manager in world.FindAll<Tavrel.SaveManager>(includeInactive: true))
            manager.FinishPendingSave(SaveAtExitLimit);
    }

    private static readonly TimeSpan SaveAtExitLimit = TimeSpan.FromSeconds(30);
}
