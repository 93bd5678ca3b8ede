/*
 * Runs the editor once with a good and a bad file queued as drops, then judges the result from
 * outside the program: its exit code and output, the saves folder and the log. Both files share
 * one run, so the test also shows that the refused file does not stop the good one from being
 * imported. Everything lives under one temporary folder, which is removed on disposal.
 */
using Tavrel.App.Window;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// Files dropped onto the real editor window become presets. An X driver cannot drop files,
/// so the smoke run hands the paths to the window's input through its drop queue, where the
/// desktop's drops arrive too; everything after that is the program's own path.
/// </summary>
public sealed class DropImportWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrel-drop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the folder; the DirectoryNotFoundException this then raises
        // is an IOException, so it is swallowed here too.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_dropped_record_in_json_becomes_a_preset_and_a_damaged_one_is_refused_with_nothing_written()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var pack = Path.Combine(_folder, "pack");
        var data = Path.Combine(_folder, "data");
        var outside = Path.Combine(_folder, "outside");
        SmallPack.Write(pack);
        Directory.CreateDirectory(outside);
        var good = Path.Combine(outside, "Dropped Hero.json");
        var bad = Path.Combine(outside, "broken.dat");
        File.WriteAllText(good, """{"meshes":[{"type":"Helm","selectedMesh":0,"selectedTexture":0}],"fxMeshes":[],"textures":[],"equipLongRobe":false,"equipShortRobe":false,"selectedCloak":0}""");
        File.WriteAllBytes(bad, "not a record"u8.ToArray());

        var (exit, output, errors) = AppProcess.Run(TimeSpan.FromMinutes(4),
            "--smoke", "--frames", "2", "--content", pack, "--data-dir", data, "--drop", good + Path.PathSeparator + bad);

        // Logged errors end a smoke run with code 1, so 0 also shows that the refusal counts as a
        // warning only.
        Assert.True(exit == 0, $"exit {exit}: {errors}\n{output}");
        Assert.Contains($"drop: {good}", output);
        Assert.Contains($"drop: {bad}", output);
        var saves = Path.Combine(data, "Saves");
        // Compares the whole list of folders: "Dropped Hero.json" gives "Dropped Hero", and any
        // folder left by broken.dat would fail it.
        Assert.Equal(new[] { "Dropped Hero" }, Directory.GetDirectories(saves).Select(Path.GetFileName));
        Assert.True(SaveDataFormat.TryReadFile(Path.Combine(saves, "Dropped Hero", PresetFiles.RecordFile), out var record, out var error), error);
        Assert.Equal(0, record!.meshes![MeshType.Helm].selectedMesh);

        var log = File.ReadAllText(Path.Combine(data, AppLog.FileName));
        Assert.Contains("toast (success): Imported \"Dropped Hero.json\" as the preset \"Dropped Hero\"", log);
        Assert.Contains($"{bad} is not imported as a preset: it is not a preset record", log);
        Assert.Contains("toast (warning): Not imported: \"broken.dat\"", log);
    }
}
