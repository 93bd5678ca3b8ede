using System.Globalization;
using Engine.Input;
using Engine.Scene;
using Engine.Services;

namespace Tavrel.App.Window;

/// <summary>
/// The keys the program answers in every scene: F12 asks for a screenshot of the window
/// (saved by the frame loop after the next frame is drawn, see <see cref="TakeScreenshotRequest"/>)
/// and F1 shows or hides the controls overlay. It lives on an object that survives scene
/// loads, so the first start's switch from the build panel to the editor keeps it.
/// </summary>
public sealed class AppKeys : Behaviour
{
    /// <summary>The folder below the persistent data folder that screenshots go to.</summary>
    public const string ScreenshotFolder = "Screenshots";

    private SceneObject? _overlay;
    private string? _pendingScreenshot;

    /// <summary>The overlay F1 toggles.</summary>
    public SceneObject? Overlay => _overlay;

    /// <summary>Adds the keys (and the hidden overlay) to a world.</summary>
    public static AppKeys Add()
    {
        var obj = new SceneObject("AppKeys");
        obj.KeepAcrossScenes();
        var keys = obj.AddComponent<AppKeys>();
        keys._overlay = ControlsOverlay.Build(obj.Transform);
        return keys;
    }

    /// <summary>Where a screenshot taken at <paramref name="time"/> goes: &lt;data&gt;/Screenshots/tavrel-&lt;time&gt;.png, never over an older one.</summary>
    public static string ScreenshotPath(DateTime time)
    {
        var folder = Path.Combine(AppPaths.PersistentDataPath, ScreenshotFolder);
        var stamp = time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"tavrel-{stamp}.png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"tavrel-{stamp}-{n}.png");
        return path;
    }

    /// <summary>
    /// The path of a screenshot asked for since the last call (its folder made), or null. The
    /// frame loop passes it to the next frame it draws and reports with <see cref="ScreenshotSaved"/>.
    /// </summary>
    public string? TakeScreenshotRequest()
    {
        var path = _pendingScreenshot;
        _pendingScreenshot = null;
        return path;
    }

    /// <summary>Logs where a screenshot went, or that it could not be written.</summary>
    public static void ScreenshotSaved(string path, bool saved)
    {
        if (saved) Log.Info($"screenshot saved to {path}");
        else Log.Error($"The screenshot could not be written to {path}");
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Input.KeyWentDown(Key.F1) && _overlay != null) _overlay.SetActive(!_overlay.ActiveSelf);
        if (!Input.KeyWentDown(Key.F12) || _pendingScreenshot != null) return;
        var path = ScreenshotPath(DateTime.Now);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _pendingScreenshot = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot folder {Path.GetDirectoryName(path)} cannot be made: {e.Message}");
        }
    }
}
