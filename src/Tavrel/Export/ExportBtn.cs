using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Exports the character on show: as glTF binary, or (with <see cref="json"/>) its look as
/// JSON. The look is taken in the frame of the click, the file written off the frame thread
/// into <see cref="ExportFiles.Folder"/>, named after the preset last saved or loaded on this
/// character or else the race; a notice says where it went. While a file is being written the
/// button is disabled and clicks do nothing.
/// </summary>
public class ExportBtn : Behaviour, IPointerClickHandler
{
    /// <summary>Write the look as JSON instead of the character as glTF binary (scene data).</summary>
    public bool json;

    private Task<(long Bytes, TimeSpan Took)>? _writing;
    private string _path = "";

    /// <summary>True while a file is being written.</summary>
    public bool IsWriting => _writing is { IsCompleted: false };

    /// <summary>The file the last export wrote (or is writing), or null before the first.</summary>
    public string? LastPath => _path.Length > 0 ? _path : null;

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        if (IsWriting || ConfigManager.Instance?.Config is not { } config) return;
        var race = config.folderName;
        var stem = SaveManager.Instance?.LastPreset is { } preset && preset.Race == race ? preset.Name : race;
        var path = Path.Combine(ExportFiles.Folder, ExportFiles.FileName(stem, DateTime.Now, json ? ".json" : ".glb"));
        if (json)
        {
            if (TextureManager.Instance is not { } textures || MeshManager.Instance is not { } meshes) return;
            var data = new SaveData();
            data.InitData(textures, meshes);
            var text = ExportFiles.LookJson(data, race);
            Start(path, CharacterExport.WriteTextInBackground(text, path));
            return;
        }
        var scene = CharacterExport.CaptureCurrent(stem);
        if (scene == null)
        {
            Toasts.Show("Nothing to export: no character is on show.", ToastKind.Warning);
            return;
        }
        Start(path, CharacterExport.WriteInBackground(scene, path));
    }

    private void Start(string path, Task<(long Bytes, TimeSpan Took)> writing)
    {
        _path = path;
        _writing = writing;
        ShowBusy();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_writing is not { IsCompleted: true } done) return;
        _writing = null;
        ShowBusy();
        if (done.Exception?.InnerException is { } e)
        {
            Log.Warning($"The export to {_path} failed: {e.Message}");
            Toasts.Show($"Export failed: {e.Message}", ToastKind.Error);
            return;
        }
        var (bytes, took) = done.Result;
        Log.Info($"export: {_path} written, {bytes} bytes in {took.TotalMilliseconds:F0} ms");
        Toasts.Show($"Exported to {_path}", ToastKind.Success);
    }

    private void ShowBusy()
    {
        if (GetComponent<Button>() is { } button) button.Interactable = !IsWriting;
    }
}
