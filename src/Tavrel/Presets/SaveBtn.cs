using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Saves the current character under the typed name and closes its panel; an unusable name
/// does nothing (its reason is <see cref="Refusal"/>). While a save runs, and in a read-only
/// run, the button is disabled and clicks do nothing.
/// </summary>
public class SaveBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The text input holding the name (scene data).</summary>
    public InputField? input;

    /// <summary>Its panel (found on wake-up).</summary>
    public Popup? popup;

    /// <summary>Why the last click saved nothing (a short reason for a notice), or null when it saved.</summary>
    public string? Refusal { get; private set; }

    /// <inheritdoc />
    protected override void OnWake() => popup = GetComponentInParent<Popup>();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        PresetControls.ShowBusy(this, saves: true);
        // The panel opened: a save may follow.
        SaveManager.Instance?.PrepareSave();
    }

    /// <inheritdoc />
    protected override void OnFrame() => PresetControls.ShowBusy(this, saves: true);

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        var name = (input?.Text ?? "").Trim();
        if (SaveManager.Instance is not { IsSaving: false } manager) return;
        // Only a name that is one folder name on every system, and not an existing preset's in
        // another case; otherwise the panel stays open.
        Refusal = manager.ReadOnlyReason ?? PresetName.Check(name, manager.GetSaves());
        if (Refusal != null) return;
        manager.OnSaveClick(name);
        popup?.Close();
    }
}
