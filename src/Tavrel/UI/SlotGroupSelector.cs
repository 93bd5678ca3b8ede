using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// A button that acts on a group of armour or effect slots. The group is a mask in the scene
/// data, expanded once at start; after every character switch the button is greyed out when
/// the character has none of the group's slots.
/// </summary>
/// <typeparam name="T">The slot enumeration (a flags type).</typeparam>
public abstract class SlotGroupSelector<T> : Behaviour, IPointerClickHandler where T : struct, Enum
{
    /// <summary>The slots of the group (scene data).</summary>
    [EnumFlag]
    public T typeMask;

    /// <summary>The single slot types of <see cref="typeMask"/>, lowest value first; built at start.</summary>
    public T[] types = Array.Empty<T>();

    /// <summary>The button on the same scene object, found at start.</summary>
    public Button? button;

    /// <summary>Steps the group when the button can be used.</summary>
    public virtual void OnPointerClick(PointerClick click)
    {
        // The click reaches this component directly, so the greyed-out state is honoured here;
        // the step waits in the editor's queue while a merge or build runs.
        if (button is { Interactable: true }) EditorActionQueue.Route(ClickName.Of(this), OnClick);
    }

    /// <summary>The step this button makes.</summary>
    protected abstract void OnClick();

    /// <summary>The slot types the character offers.</summary>
    protected abstract IEnumerable<T> OfferedBy(Config config);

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
        button.Interactable = OfferedBy(config).Any(t => Array.IndexOf(types, t) >= 0);
    }
}
