using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Saves the current character under the typed name and closes its panel; an unusable name
/// does nothing. While a save runs the button is disabled and clicks do nothing.
/// </summary>
public class SaveBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The text input holding the name (scene data).</summary>
    public InputField? input;

    /// <summary>Its panel (found on wake-up).</summary>
    public Popup? popup;

    /// <inheritdoc />
    protected override void OnWake() => popup = GetComponentInParent<Popup>();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        PresetControls.ShowBusy(this);
        // The panel opened: a save may follow.
        SaveManager.Instance?.PrepareSave();
    }

    /// <inheritdoc />
    protected override void OnFrame() => PresetControls.ShowBusy(this);

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        var name = (input?.Text ?? "").Trim();
        // Only a name that is one folder name on every system; otherwise the panel stays open.
        if (!PresetName.IsUsable(name) || SaveManager.Instance is not { IsSaving: false } manager) return;
        manager.OnSaveClick(name);
        popup?.Close();
    }
}
