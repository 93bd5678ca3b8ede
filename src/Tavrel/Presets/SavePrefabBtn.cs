using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>A control for saving the character as a template; with bundle content (always) its group is hidden.</summary>
public class SavePrefabBtn : Behaviour, IPointerClickHandler
{
    /// <inheritdoc />
    protected override void OnStart()
    {
        if (PresetControls.UsesBundles()) Transform.Parent?.SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => SaveManager.Instance?.OnSavePrefabClick();
}
