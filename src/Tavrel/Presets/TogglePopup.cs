using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>The button that opens and closes a panel.</summary>
public class TogglePopup : Behaviour, IPointerClickHandler
{
    /// <summary>The panel it opens and closes (scene data).</summary>
    public Popup? popup;

    /// <inheritdoc />
    protected override void OnStart()
    {
        // Presets exist only for bundle content; without it the button's group goes away.
        if (PresetControls.UsesBundles()) return;
        Transform.Parent?.Parent?.SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => popup?.Toggle();

    /// <summary>Opens the panel as a click would when it is closed; an open panel stays open. Keyboard shortcuts use it.</summary>
    public void Open()
    {
        if (popup is { SceneObject.ActiveSelf: false } && SceneObject.ActiveInHierarchy) OnPointerClick(new PointerClick(SceneObject, default, 0));
    }
}
