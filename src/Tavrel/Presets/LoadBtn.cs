using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Loads the preset selected in its panel's list and closes the panel; without a selection
/// it does nothing. While a save runs the button is disabled and clicks do nothing.
/// </summary>
public class LoadBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The list of its panel (found on wake-up).</summary>
    public SaveListView? saveList;

    /// <summary>Its panel (found on wake-up).</summary>
    public Popup? popup;

    /// <inheritdoc />
    protected override void OnWake()
    {
        popup = GetComponentInParent<Popup>();
        saveList = PresetControls.ListOf(popup);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => PresetControls.ShowBusy(this);

    /// <inheritdoc />
    protected override void OnFrame() => PresetControls.ShowBusy(this);

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        var name = (saveList?.SelectedItem?.Text ?? "").Trim();
        if (name.Length == 0 || SaveManager.Instance is not { IsSaving: false } manager) return;
        manager.OnLoadClick(name);
        popup?.Close();
    }
}
