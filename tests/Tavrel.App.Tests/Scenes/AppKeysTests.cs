/*
 * Runs the keys made by AppKeys.Add in a world fed by a scripted keyboard, so no window is needed.
 * The constructor points the static AppPaths at a fresh temporary folder and installs the
 * keyboard, and Dispose undoes the first and deletes the folder. Tests send keys through Tap,
 * which queues one key and steps one frame.
 */
using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Window;

namespace Tavrel.App.Tests.Scenes;

/// <summary>The program's own keys, headless, with a scripted keyboard.</summary>
public sealed class AppKeysTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tavrel-appkeys-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInputSource _keyboard = new();
    private readonly World _world = new();

    public AppKeysTests()
    {
        AppPaths.SetDataDirectory(_data);
        _world.GetOrAddSystem<InputSystem>().Source = _keyboard;
    }

    public void Dispose()
    {
        AppPaths.SetDataDirectory(null);
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private void Tap(Key key)
    {
        _keyboard.Tap(key);
        _world.Step(1 / 60f);
    }

    [Fact]
    public void F1_shows_and_hides_the_overlay_which_starts_hidden_and_survives_a_scene_load()
    {
        var keys = AppKeys.Add();
        // Overlay is read only after this first frame, so it has to exist by then, hidden.
        _world.Step(1 / 60f);
        Assert.False(keys.Overlay!.ActiveSelf);
        Tap(Key.F1);
        Assert.True(keys.Overlay.ActiveSelf);
        _world.LoadScene(_ => { });
        Tap(Key.F1);
        Assert.False(keys.Overlay.ActiveSelf);
        Assert.False(keys.IsDestroyed);
    }

    [Fact]
    public void F12_asks_once_for_a_new_file_in_the_screenshots_folder()
    {
        var keys = AppKeys.Add();
        _world.Step(1 / 60f);
        Assert.Null(keys.TakeScreenshotRequest());
        Tap(Key.F12);
        var path = keys.TakeScreenshotRequest();
        Assert.NotNull(path);
        Assert.Equal(Path.Combine(_data, AppKeys.ScreenshotFolder), Path.GetDirectoryName(path));
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
        // Taking a request clears it, so one press yields a single picture.
        Assert.Null(keys.TakeScreenshotRequest());

        // A second picture in the same second never overwrites the first.
        File.WriteAllBytes(path!, new byte[] { 1 });
        var time = File.GetLastWriteTime(path!);
        var stamp = Path.GetFileNameWithoutExtension(path)!;
        // The stamp is parsed back to the second it names, so ScreenshotPath is asked for a name
        // already taken and must answer with "-2".
        var next = AppKeys.ScreenshotPath(DateTime.ParseExact(stamp["tavrel-".Length..], "yyyy-MM-dd_HH-mm-ss", null));
        Assert.Equal(Path.Combine(Path.GetDirectoryName(path)!, stamp + "-2.png"), next);
        Assert.Equal(time, File.GetLastWriteTime(path!));
    }
}
