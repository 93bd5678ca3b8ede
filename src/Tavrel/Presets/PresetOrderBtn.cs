using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>Switches its panel's list between newest first and by name; its caption names the order shown.</summary>
public class PresetOrderBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The list of its panel (found on wake-up).</summary>
    public SaveListView? saveList;

    /// <summary>The caption for each order.</summary>
    public static string Caption(PresetOrder order) => order == PresetOrder.Name ? "By name" : "Newest first";

    /// <inheritdoc />
    protected override void OnWake() => saveList = PresetControls.ListOf(GetComponentInParent<Popup>());

    /// <inheritdoc />
    protected override void OnEnabled() => ShowCaption();

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        if (saveList == null) return;
        saveList.order = saveList.order == PresetOrder.Newest ? PresetOrder.Name : PresetOrder.Newest;
        saveList.UpdateSaveList();
        ShowCaption();
    }

    private void ShowCaption()
    {
        if (saveList != null && GetComponent<Button>() is { } button) button.Text = Caption(saveList.order);
    }
}
