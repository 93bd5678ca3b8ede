using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>The redo button: greyed out while there is nothing to redo.</summary>
public class RedoBtn : Behaviour, IPointerClickHandler
{
    /// <summary>The button on the same scene object, found at start.</summary>
    public Button? button;

    /// <inheritdoc />
    protected override void OnStart() => button = GetComponent<Button>();

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        if (button is { Interactable: true }) LookHistory.Instance?.Redo();
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (button != null) button.Interactable = LookHistory.Instance?.CanRedo == true;
    }
}
