using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>Loads the preset selected in its panel's list and closes the panel; without a selection it does nothing.</summary>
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
    public void OnPointerClick(PointerClick click)
    {
        var name = (saveList?.SelectedItem?.Text ?? "").Trim();
        if (name.Length == 0 || SaveManager.Instance is not { } manager) return;
        manager.OnLoadClick(name);
        popup?.Close();
    }
}
