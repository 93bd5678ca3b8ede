using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>The undo button: greyed out while there is nothing to undo.</summary>
public class UndoBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The button on the same scene object, found at start.</summary>
    public Button? button;

    /// <inheritdoc />
    protected override void OnStart() => button = GetComponent<Button>();

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        if (button is { Interactable: true }) LookHistory.Instance?.Undo();
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (button != null) button.Interactable = LookHistory.Instance?.CanUndo == true;
    }
}
