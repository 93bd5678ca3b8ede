using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Renames the preset selected in its panel's list to the name typed in <see cref="input"/>
/// (selecting an entry puts its name there to edit). The save manager checks the new name;
/// a refusal says why in a toast and changes nothing. Disabled while a save runs.
/// </summary>
public class RenameBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The text input holding the new name (scene data).</summary>
    public InputField? input;

    /// <summary>The list of its panel (found on wake-up).</summary>
    public SaveListView? saveList;

    /// <inheritdoc />
    protected override void OnWake() => saveList = PresetControls.ListOf(GetComponentInParent<Popup>());

    /// <inheritdoc />
    protected override void OnFrame() => PresetControls.ShowBusy(this, saves: true);

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        var from = (saveList?.SelectedItem?.Text ?? "").Trim();
        if (from.Length == 0 || SaveManager.Instance is not { IsSaving: false } manager) return;
        var to = (input?.Text ?? "").Trim();
        if (manager.Rename(from, to)) saveList?.Select(to);
    }
}
