using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The padlock at the start of a row: a click locks the row's slots (Randomise and Clear all
/// then leave them as they are) or unlocks them. It shows a closed padlock on the accent
/// colour while locked, and its tooltip says what a click does.
/// </summary>
public sealed class LockToggle : Behaviour, IPointerClickHandler
{
    /// <summary>The locks the row's slots go into (scene data).</summary>
    public RowLocks? locks;

    /// <summary>The row whose slots it locks (scene data).</summary>
    public RowChoice? row;

    /// <summary>Whether the row is locked now.</summary>
    public bool IsLocked => locks != null && row != null && locks.IsLocked(row.Scope);

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (locks != null) locks.Changed += Show;
        Show();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (locks != null) locks.Changed -= Show;
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        if (locks == null || row == null || GetComponent<Button>() is { Interactable: false }) return;
        locks.Set(row.Scope, !IsLocked);
    }

    private void Show()
    {
        var locked = IsLocked;
        if (GetComponent<Button>() is { } button)
        {
            button.Icon = locked ? UiIcon.Lock : UiIcon.LockOpen;
            button.Style = locked ? ButtonStyle.Accent : ButtonStyle.Ghost;
        }
        var name = row?.caption.ToLowerInvariant() ?? "";
        if (GetComponent<Tooltip>() is { } tip)
            tip.Text = locked ? $"Unlock {name}: Randomise and Clear all may change it again" : $"Lock {name}: Randomise and Clear all keep it";
    }
}
