using Engine.Input;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Takes what is dropped onto the editor's window, each file or folder in turn, to the save
/// manager's import: a preset record, a record in JSON, or a preset folder.
/// </summary>
public class PresetDropTarget : Behaviour
{
    /// <inheritdoc />
    protected override void OnFrame()
    {
        var dropped = Input.DroppedFiles;
        if (dropped.Count == 0 || SaveManager.Instance is not { } manager) return;
        foreach (var path in dropped.ToArray()) manager.Import(path);
    }
}
