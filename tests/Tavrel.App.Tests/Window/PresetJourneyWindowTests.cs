using System.Diagnostics;

namespace Tavrel.App.Tests.Window;

/// <summary>The editor on the small pack, saving through the preset panels, undressing and loading back.</summary>
public sealed class PresetEditorRun() : EditorRun(SmallPack.Write, "--presets");

/// <summary>
/// Presets in the real editor: the first character is dressed, saved under a typed name
/// through the save panel, undressed, and loaded back through the load panel.
/// </summary>
public class PresetJourneyWindowTests(PresetEditorRun run) : IClassFixture<PresetEditorRun>
{
    private void RequireRun()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        Assert.True(run.Result.ExitCode == 0, $"exit {run.Result.ExitCode}: {run.Result.Errors}\n{run.Result.Output}");
    }

    [SkippableFact]
    public void The_loaded_preset_has_the_saved_choices_and_looks_as_it_did()
    {
        RequireRun();
        var before = Assert.Single(run.Lines("preset: before"));
        Assert.Equal(before, Assert.Single(run.Lines("preset: after")));
        Assert.Contains("\"selectedMesh\":0", before);

        var dressed = run.Shot("preset-1-dressed");
        var changed = run.Shot("preset-2-changed");
        var loaded = run.Shot("preset-3-loaded");
        Assert.True(Differing(dressed, changed) > 200, "undressing shows on screen");
        Assert.True(Differing(dressed, loaded) < Differing(dressed, changed) / 10, "the loaded look is the saved one");
    }

    [SkippableFact]
    public void The_saved_images_open_in_an_independent_decoder()
    {
        RequireRun();
        var folder = Assert.Single(run.Lines("preset: folder"));
        Skip.If(!File.Exists("/usr/bin/identify") && !File.Exists("/usr/local/bin/identify"), "ImageMagick's identify is not installed");
        foreach (var (file, size) in new[] { ("Character_texture.png", 1024), ("Armor_texture.png", 2048) })
            Assert.Equal($"PNG {size} {size}", Identify(Path.Combine(folder, file)));
    }

    // Pixels of the character's part of the screen that differ clearly between two pictures.
    private static int Differing(Screenshot a, Screenshot b)
    {
        var count = 0;
        for (var y = 60; y < 700; y += 2)
            for (var x = 440; x < 940; x += 2)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) count++;
            }
        return count;
    }

    private static string Identify(string path)
    {
        var start = new ProcessStartInfo("identify") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-format", "%m %w %h", path }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
        return output.Trim();
    }
}
