using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// A button that acts on a group of texture slots, with a second group that a texture step
/// puts back to the first variant. Greyed out after a character switch when the character
/// has none of the first group's slots.
/// </summary>
public abstract class TextureTypeMaskSelector : Behaviour, IPointerClickHandler
{
    /// <summary>The texture slots of the group (scene data).</summary>
    [EnumFlag]
    public TextureType typeMask;

    /// <summary>The single slot types of <see cref="typeMask"/>, lowest value first; built at start.</summary>
    public TextureType[] types = Array.Empty<TextureType>();

    /// <summary>Slots that a texture step puts back to variant 0 (scene data).</summary>
    [EnumFlag]
    public TextureType clearTypeMask;

    /// <summary>The single slot types of <see cref="clearTypeMask"/>; built at start.</summary>
    public TextureType[] clearTypes = Array.Empty<TextureType>();

    /// <summary>The button on the same scene object, found at start.</summary>
    public Button? button;

    /// <summary>Steps the group when the button can be used.</summary>
    public virtual void OnPointerClick(PointerClick click)
    {
        if (button is { Interactable: true }) EditorActionQueue.Route(ClickName.Of(this), OnClick);
    }

    /// <summary>The step this button makes.</summary>
    protected abstract void OnClick();

    /// <inheritdoc />
    protected override void OnStart()
    {
        button = GetComponent<Button>();
        types = EnumMask.Expand(typeMask);
        clearTypes = EnumMask.Expand(clearTypeMask);
        if (ConfigManager.Instance is { } configs) configs.OnChangeCharacter += DisableActionBtns;
    }

    /// <summary>After a character switch: usable exactly when the character offers one of the group's slots.</summary>
    public void DisableActionBtns(object? sender, EventArgs e)
    {
        if (button == null || ConfigManager.Instance?.Config is not { } config) return;
        button.Interactable = types.Any(t => Array.IndexOf(config.availableTextures, t) >= 0);
    }
}
