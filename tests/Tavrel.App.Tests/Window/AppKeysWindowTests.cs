using System.Numerics;
using Tavrel.App.Window;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// F1 and F12 in a real window (the portal scene, which needs no content): the smoke run keeps
/// a picture of the ready scene, then taps F1 (the help appears) and F12 (a
/// screenshot lands in the data folder's Screenshots, and the log says where).
/// </summary>
public sealed class AppKeysWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrel-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void F12_saves_the_window_with_the_overlay_F1_showed_into_the_screenshots_folder_and_logs_where()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var data = Path.Combine(_folder, "data");
        var shots = Path.Combine(_folder, "shots");
        var (exit, output, errors) = AppProcess.Run(TimeSpan.FromMinutes(2),
            "--smoke", "--scene", "portal", "--frames", "2", "--shots", shots, "--tap", "F1,F12", "--data-dir", data);
        Assert.True(exit == 0, $"exit {exit}: {errors}\n{output}");
        Assert.Contains("tap: F1", output);
        Assert.Contains("tap: F12", output);

        var saved = Directory.GetFiles(Path.Combine(data, AppKeys.ScreenshotFolder), "tavrel-*.png");
        var file = Assert.Single(saved);
        Assert.Matches(@"tavrel-\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}\.png$", file);
        Assert.Contains($"Screenshot saved to {file}", errors);
        Assert.Contains($"Screenshot saved to {file}", File.ReadAllText(Path.Combine(data, AppLog.FileName)));

        // The help's panel in the middle of the window, between its two columns near the bottom:
        // dark in the F12 picture, the room's floor in the picture taken before F1.
        var shot = new Screenshot(file);
        var before = new Screenshot(Path.Combine(shots, "ready.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var inPanel = new Vector2(640, 540);
        Assert.True(Luma(shot.Mean(inPanel)) < 45, $"no help panel in the F12 picture: {shot.Mean(inPanel)}");
        Assert.True(Luma(before.Mean(inPanel)) > 80, $"the help shows before F1: {before.Mean(inPanel)}");
    }

    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
