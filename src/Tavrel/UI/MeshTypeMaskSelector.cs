using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// A button that acts on a group of armour slots. The group is a mask in the scene data,
/// expanded once at start; after every character switch the button is greyed out when the
/// character has none of the group's slots.
/// </summary>
public abstract class MeshTypeMaskSelector : Behaviour, IPointerClickHandler
{
    /// <summary>The armour slots of the group (scene data).</summary>
    [EnumFlag]
    public MeshType typeMask;

    /// <summary>The single slot types of <see cref="typeMask"/>, lowest value first; built at start.</summary>
    public MeshType[] types = Array.Empty<MeshType>();

    /// <summary>The button on the same scene object, found at start.</summary>
    public Button? button;

    /// <summary>Steps the group when the button can be used.</summary>
    public virtual void OnPointerClick(PointerClick click)
    {
        // The click reaches this component directly, so the greyed-out state is honoured here.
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

    /// <summary>After a character switch: usable exactly when the character offers one of the group's slots.</summary>
    public void DisableActionBtns(object? sender, EventArgs e)
    {
        if (button == null || ConfigManager.Instance?.Config is not { } config) return;
        button.Interactable = config.availableMeshes.Any(m => Array.IndexOf(types, m.mesh) >= 0);
    }
}
