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
}
