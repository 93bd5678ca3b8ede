using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Saves the current character under the typed name and closes its panel. A name that cannot
/// be used saves nothing and says why in a toast (its reason is <see cref="Refusal"/>); the
/// name of a stored preset asks first whether to overwrite it. While a save runs, and in a
/// read-only run, the button is disabled and clicks do nothing.
/// </summary>
public class SaveBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The text input holding the name (scene data).</summary>
    public InputField? input;

    /// <summary>Its panel (found on wake-up).</summary>
    public Popup? popup;

    /// <summary>Why the last click saved nothing (a short reason for a notice), or null when it saved or asked.</summary>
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
    public void OnPointerClick(PointerClick click) => Save();

    /// <summary>Saves under the typed name as a click does (Enter in the panel comes here too).</summary>
    public void Save()
    {
        var name = (input?.Text ?? "").Trim();
        if (SaveManager.Instance is not { IsSaving: false } manager) return;
        if (GetComponent<Button>() is { Interactable: false }) return;
        // Only a name that is one folder name on every system, and not an existing preset's in
        // another case; otherwise the panel stays open.
        var stored = manager.GetSaves();
        Refusal = manager.ReadOnlyReason ?? PresetName.Check(name, stored);
        if (Refusal != null)
        {
            Toasts.Show(PresetMessages.CannotSave(name, Refusal), ToastKind.Warning);
            return;
        }
        if (!stored.Contains(name))
        {
            manager.OnSaveClick(name);
            popup?.Close();
            return;
        }
        QuestionDialog.Ask(PresetMessages.OverwriteQuestion(name), "Overwrite", "Cancel", overwrite =>
        {
            if (!overwrite)
            {
                Toasts.Show(PresetMessages.KeptAsItWas(name), ToastKind.Info);
                return;
            }
            manager.OnSaveClick(name);
            popup?.Close();
        });
    }
}
