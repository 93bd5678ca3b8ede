using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Removes the preset selected in its panel's list, after a question ("Delete" / "Cancel");
/// without a selection it does nothing. Disabled while a save runs.
/// </summary>
public class DeleteBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The list of its panel (found on wake-up).</summary>
    public SaveListView? saveList;

    /// <inheritdoc />
    protected override void OnWake() => saveList = PresetControls.ListOf(GetComponentInParent<Popup>());

    /// <inheritdoc />
    protected override void OnFrame() => PresetControls.ShowBusy(this, saves: true);

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        var name = (saveList?.SelectedItem?.Text ?? "").Trim();
        if (name.Length == 0 || SaveManager.Instance is not { IsSaving: false } manager) return;
        QuestionDialog.Ask(PresetMessages.DeleteQuestion(name), "Delete", "Cancel", delete =>
        {
            if (!delete || !manager.Delete(name)) return;
            saveList?.Select(null);
            // The name of a preset that is gone is no name to rename.
            foreach (var box in GetComponentInParent<Popup>()?.SceneObject.GetComponentsInChildren<SaveNameInput>() ?? new List<SaveNameInput>())
                if (box.input != null) box.input.Text = "";
        });
    }
}
