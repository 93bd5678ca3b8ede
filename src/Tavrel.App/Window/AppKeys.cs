using System.Globalization;
using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel.App.Window;

/// <summary>
/// The keys the program answers in every scene: F12 asks for a screenshot of the window
/// (saved by the frame loop after the next frame is drawn, see <see cref="TakeScreenshotRequest"/>)
/// and F1 shows or hides the help (<see cref="HelpOverlay"/>), as its "?" button does. It lives
/// on an object that survives scene loads, so the first start's switch from the build panel to
/// the editor keeps it.
/// </summary>
public sealed class AppKeys : Behaviour
{
    /// <summary>The folder below the persistent data folder that screenshots go to.</summary>
    public const string ScreenshotFolder = "Screenshots";

    private HelpPanel? _help;
    private string? _pendingScreenshot;

    /// <summary>The help's root object, which F1 shows and hides.</summary>
    public SceneObject? Overlay => _help?.SceneObject;

    /// <summary>The help.</summary>
    public HelpPanel? Help => _help;

    /// <summary>Adds the keys (and the hidden overlay) to a world.</summary>
    public static AppKeys Add()
    {
        var obj = new SceneObject("AppKeys");
        obj.KeepAcrossScenes();
        var keys = obj.AddComponent<AppKeys>();
        keys._help = HelpOverlay.Build(obj.Transform);
        HelpOverlay.BuildButton(obj.Transform, keys._help);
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

    /// <summary>Says where a screenshot went (a notice in the window, and the log), or that it could not be written.</summary>
    public static void ScreenshotSaved(string path, bool saved)
    {
        if (saved) Toasts.Show($"Screenshot saved to {path}", ToastKind.Success);
        else Log.Error($"The screenshot could not be written to {path}");
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Input.KeyWentDown(Key.F1)) _help?.Toggle();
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
