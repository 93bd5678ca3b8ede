using System.Text.Json;
using Engine.Animation;
using Engine.Services;
using Engine.UI;
using Tavrel.App.Commands;
using Tavrel.Content.Animation;

namespace Tavrel.App.Tests.Export;

/// <summary>
/// The editor's Export and JSON buttons, clicked in the editor run without a window: each
/// writes a new file into the data folder's Exports (named after the race, or the preset
/// loaded on it, and the time) off the frame thread, and a notice says where.
/// </summary>
[Collection(ExportPackCollection.Name)]
public sealed class ExportButtonTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tavrel-export-button-").FullName;

    public ExportButtonTests(ExportPack pack)
    {
        HumanoidController.Register();
        StateBehaviourRegistry.Register<JumpFallBehaviour>();
        AppPaths.SetContentDirectory(pack.Root);
        AppPaths.SetDataDirectory(_data);
    }

    public void Dispose()
    {
        AppPaths.SetContentDirectory(null);
        AppPaths.SetDataDirectory(null);
        Directory.Delete(_data, true);
    }

    // Clicks the button and steps frames until its file is written; returns the file and the notices shown.
    private static (string File, List<Toast> Toasts) Click(HeadlessEditor editor, ExportBtn button)
    {
        var toasts = new List<Toast>();
        using var watch = Toasts.Observe(t => { lock (toasts) toasts.Add(t); });
        // As the pointer system delivers a click: to every click handler of the object.
        button.OnPointerClick(new PointerClick(button.SceneObject, default, 0));
        Assert.True(button.IsWriting || button.LastPath != null);
        Assert.True(editor.StepUntil(() => !button.IsWriting && toasts.Count > 0), "the export did not end");
        return (button.LastPath!, toasts);
    }

    [Fact]
    public void Export_and_json_write_new_files_named_after_the_race_or_the_loaded_preset_and_say_where()
    {
        var editor = new HeadlessEditor();
        Assert.Null(editor.Start());
        var buttons = editor.Parts.Canvas.SceneObject.GetComponentsInChildren<ExportBtn>();
        var glb = buttons.Single(b => !b.json);
        var json = buttons.Single(b => b.json);
        var race = editor.Parts.Config.Config!.folderName;

        var (file, toasts) = Click(editor, glb);
        Assert.Equal(Path.Combine(_data, "Exports"), Path.GetDirectoryName(file));
        Assert.Matches($@"^{race}-\d{{4}}-\d\d-\d\d_\d\d-\d\d-\d\d\.glb$", Path.GetFileName(file));
        Assert.Equal(new Toast($"Exported to {file}", ToastKind.Success), Assert.Single(toasts));
        var model = GlbImport.Read(File.ReadAllBytes(file));
        Assert.Contains(model.LogicalMeshes, m => m.Name == "Body");

        // A preset loaded on the character names the files from then on.
        var data = new SaveData { meshes = new() { [MeshType.Helm] = new MeshInfo { selectedMesh = 0 } }, fxMeshes = new(), textures = new() };
        Directory.CreateDirectory(Path.GetDirectoryName(PresetFiles.RecordPath("helmed"))!);
        File.WriteAllBytes(PresetFiles.RecordPath("helmed"), SaveDataFormat.Write(data));
        Assert.True(editor.Load("helmed"));
        (file, toasts) = Click(editor, json);
        Assert.Matches(@"^helmed-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.json$", Path.GetFileName(file));
        Assert.Equal($"Exported to {file}", Assert.Single(toasts).Message);

        // The record's JSON as the preset command prints it, with the race in front.
        using var look = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal("race", look.RootElement.EnumerateObject().First().Name);
        Assert.Equal(race, look.RootElement.GetProperty("race").GetString());
        var record = new SaveData();
        record.InitData(editor.Parts.Textures, editor.Parts.Meshes);
        var rest = JsonSerializer.Serialize(look.RootElement.EnumerateObject().Skip(1).ToDictionary(p => p.Name, p => p.Value));
        Assert.True(SaveDataJson.TryRead(rest, out var read, out var error), error);
        Assert.Equal(SaveDataJson.Write(record), SaveDataJson.Write(read!));
        Assert.Equal(0, read!.meshes![MeshType.Helm].selectedMesh);
    }
}
