using System.Numerics;
using Engine.Rendering;
using Tavrel.Fixtures;
using Xunit.Abstractions;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// Looking round the character and the editor's keys in the real window, through X input on
/// the small pack (a red figure on the stage): a left drag on the stage circles the camera and
/// Home brings back the first picture (so the drag walked nothing), the wheel and F come closer,
/// a double-click frames the whole figure again, F1 shows the help and Esc closes it without
/// quitting, Shift+Tab and Enter open the load panel, and F12 saves a picture in the data
/// folder only, with nothing left in the working folder.
/// </summary>
public sealed class CameraKeysWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrel-camkeys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // The small pack's first character is this red all over.
    private static bool Figure(Color32 c) => c.r > 150 && c.g < 110 && c.b < 100 && c.r - c.g > 80;

    private static (int Count, float Top, float Bottom) FigurePixels(Screenshot shot)
    {
        var (count, top, bottom) = (0, float.MaxValue, float.MinValue);
        for (var y = 80; y < 720; y += 2)
            for (var x = 380; x < 960; x += 2)
                if (Figure(shot.At(x, y)))
                {
                    count++;
                    top = MathF.Min(top, y);
                    bottom = MathF.Max(bottom, y);
                }
        return (count, top, bottom);
    }

    private static int Differing(Screenshot a, Screenshot b)
    {
        var count = 0;
        for (var y = 80; y < 720; y += 3)
            for (var x = 380; x < 960; x += 3)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40) count++;
            }
        return count;
    }

    [SkippableFact]
    public void The_camera_turns_zooms_and_frames_by_mouse_and_keys_and_the_keys_reach_the_help_panels_and_screenshots()
    {
        Skip.If(VirtualScreen.MissingTools != null, VirtualScreen.MissingTools);
        var pack = Path.Combine(_folder, "pack");
        SmallPack.Write(pack);
        var run = Path.Combine(_folder, "run");
        using var editor = new LiveEditor(pack, run, output.WriteLine);
        editor.Open();
        string Shot(string name) => Path.Combine(run, name + ".png");
        // A panel a key opens shows from the next frame on; on a loaded machine the first
        // settled picture can still be the frame before it, so the picture is taken again.
        Screenshot ShotUntil(string name, Func<Screenshot, bool> shows)
        {
            var shot = editor.Shot(Shot(name));
            for (var i = 0; i < 10 && !shows(shot); i++)
            {
                Thread.Sleep(300);
                shot = editor.Shot(Shot(name));
            }
            return shot;
        }

        // The skin may reach the screen a few frames after the editor said it was ready.
        var start = editor.Shot(Shot("0-start"));
        for (var i = 0; i < 20 && FigurePixels(start).Count <= 300; i++)
        {
            Thread.Sleep(500);
            start = editor.Shot(Shot("0-start"));
        }
        var first = FigurePixels(start);
        Assert.True(first.Count > 300, $"the figure shows in {first.Count} pixels only");

        // A drag on the empty stage, down and sideways: seen from higher up, not walked anywhere.
        editor.Drag(new Vector2(1000, 300), new Vector2(1120, 420), "a drag on the stage");
        var turned = editor.Shot(Shot("1-drag"));
        Assert.True(Differing(start, turned) > 300, "the drag did not move the view");

        editor.Key("Home", "Home");
        var home = editor.Shot(Shot("2-home"));
        Assert.True(Differing(start, home) < 60, $"Home did not bring back the first view ({Differing(start, home)} pixels differ)");

        editor.Wheel(new Vector2(640, 360), 4);
        var zoomed = FigurePixels(editor.Shot(Shot("3-wheel")));
        Assert.True(zoomed.Count > first.Count * 1.5f, $"the wheel did not come closer: {zoomed.Count} figure pixels, {first.Count} before");

        editor.DoubleClick(new Vector2(1100, 200), "a double-click on the sky");
        var framed = editor.Shot(Shot("4-double-click"));
        Assert.True(Differing(start, framed) < 60, $"the double-click did not frame the whole figure ({Differing(start, framed)} pixels differ)");

        editor.Key("f", "F");
        var face = FigurePixels(editor.Shot(Shot("5-face")));
        Assert.True(face.Count > first.Count * 2, $"F came no closer: {face.Count} figure pixels");

        editor.Key("F1", "F1");
        var help = ShotUntil("6-help", p => p.Luma(640, 520) < 50);
        Assert.True(help.Luma(640, 520) < 50 && start.Luma(640, 520) > 90, "the help panel does not show in the middle");
        editor.Key("Escape", "Escape");
        var closed = ShotUntil("7-help-closed", p => p.Luma(640, 520) > 90);
        Assert.True(closed.Luma(640, 520) > 90, "Esc left the help open");

        // Shift+Tab from nothing goes to the last control (the "?"), then back through the export
        // buttons (made after the preset buttons) to Load.
        for (var i = 0; i < 4; i++) editor.Chord("Shift_L", "Tab", "Tab");
        var panelSpot = new Vector2(1100, 250);
        Assert.True(closed.Luma((int)panelSpot.X, (int)panelSpot.Y) > 90, "a panel was open before Enter");
        editor.Key("Return", "Enter");
        var load = ShotUntil("8-load", p => p.Luma((int)panelSpot.X, (int)panelSpot.Y) < 50);
        Assert.True(load.Luma((int)panelSpot.X, (int)panelSpot.Y) < 50, "Enter on the focused Load button did not open its panel");

        editor.Key("F12", "F12");
        var folder = Path.Combine(editor.DataFolder, "Screenshots");
        for (var i = 0; i < 100 && !(Directory.Exists(folder) && Directory.GetFiles(folder, "tavrel-*.png").Length > 0); i++) Thread.Sleep(100);
        var saved = Assert.Single(Directory.GetFiles(folder, "tavrel-*.png"));
        Assert.Equal((1280, 720), (new Screenshot(saved).Width, new Screenshot(saved).Height));
        Assert.Empty(Directory.GetFiles(run, "screenshot*.png"));
        // The toast is logged when the toasts take it, a frame or more after the file is written.
        for (var i = 0; i < 100 && !editor.Errors.Contains($"Screenshot saved to {saved}", StringComparison.Ordinal); i++) Thread.Sleep(100);
        Assert.Contains($"Screenshot saved to {saved}", editor.Errors);
        Assert.Equal(0, editor.Quit());
    }
}
