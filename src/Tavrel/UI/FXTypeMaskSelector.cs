using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// A button that acts on a group of effect slots, greyed out after a character switch when
/// the character has none of them.
/// </summary>
public abstract class FXTypeMaskSelector : Behaviour, IPointerClickHandler
{
    /// <summary>The effect slots of the group (scene data).</summary>
    [EnumFlag]
    public FXType typeMask;

    /// <summary>The single slot types of <see cref="typeMask"/>, lowest value first; built at start.</summary>
    public FXType[] types = Array.Empty<FXType>();

    /// <summary>The button on the same scene object, found at start.</summary>
    public Button? button;

    /// <summary>Steps the group when the button can be used.</summary>
    public virtual void OnPointerClick(PointerClick click)
    {
        if (button is { Interactable: true }) OnClick();
    }

    /// <summary>The step this button makes.</summary>
    protected abstract void OnClick();

    /// <inheritdoc />
    protected sealed override void OnStart()
    {
        button = GetComponent<Button>();
        types = EnumMask.Expand(typeMask);
        if (ConfigManager.Instance is { } configs) configs.OnChangeCharacter += DisableActionBtns;
    }

    /// <summary>After a character switch: usable exactly when the character offers one of the group's effect slots.</summary>
    public void DisableActionBtns(object? sender, EventArgs e)
    {
        if (button == null || ConfigManager.Instance?.Config is not { } config) return;
        button.Interactable = config.availableFxMeshes.Any(m => Array.IndexOf(types, m.mesh) >= 0);
    }
}
