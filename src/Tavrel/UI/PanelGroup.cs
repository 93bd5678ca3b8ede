using System.Globalization;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The header of one group of rows on the appearance panel ("Armour"): it shows how many of
/// the group's slots that the character has are filled ("3 / 12") and a chevron for whether
/// the group is open, keeps its rows' choices up to date every frame (folded or not), and a
/// click on it folds the group shut or open through the panel's <see cref="PanelFolds"/>.
/// </summary>
public sealed class PanelGroup : Behaviour, IPointerClickHandler
{
    private bool _open = true;

    /// <summary>The group's name, as the header shows it and the folds remember it.</summary>
    public string groupName = "";

    /// <summary>The group's rows, in panel order (scene data).</summary>
    public List<RowChoice> rows = new();

    /// <summary>The folds this group belongs to (scene data).</summary>
    public PanelFolds? folds;

    /// <summary>The label that shows the count.</summary>
    public Label? countLabel;

    /// <summary>Whether the group's rows show.</summary>
    public bool Open => _open;

    /// <summary>The count as shown: filled rows of those the character has, "3 / 12".</summary>
    public string CountText { get; private set; } = "";

    /// <summary>The header as a person reads it: "Armour 3 / 12".</summary>
    public string Title => $"{groupName} {CountText}".Trim();

    /// <summary>Every slot of the group's rows.</summary>
    public RandomScope Scope => rows.Aggregate(RandomScope.None, (s, r) => s.With(r.Scope));

    /// <inheritdoc />
    protected override void OnStart() => ShowChevron();

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (!RowsMayChange()) return;
        Refresh();
    }

    private Engine.Rendering.Texture2D? _skinAtlasSeen;
    private Engine.Rendering.Texture2D? _armourAtlasSeen;

    // The rows follow an edit once it is over, all in one frame, rather than one row at a
    // time as its texture arrives: every change of a row redraws the whole panel, and a
    // Randomise changes rows on four different frames. They also wait out the frame that
    // first draws a new atlas, since uploading it already makes that the longest frame
    // of the edit.
    private bool RowsMayChange()
    {
        if (!EditorActionQueue.EditorIdle()) return false;
        var skin = TextureManager.Instance?.GetMergedTexture();
        var armour = MeshManager.Instance?.GetMergedTexture();
        if (ReferenceEquals(skin, _skinAtlasSeen) && ReferenceEquals(armour, _armourAtlasSeen)) return true;
        _skinAtlasSeen = skin;
        _armourAtlasSeen = armour;
        return false;
    }

    /// <summary>Reads every row and rewrites the count.</summary>
    public void Refresh()
    {
        var offered = 0;
        var filled = 0;
        foreach (var row in rows)
        {
            row.Refresh();
            if (!row.Offered) continue;
            offered++;
            if (row.Filled) filled++;
        }
        var text = string.Create(CultureInfo.InvariantCulture, $"{filled} / {offered}");
        if (text == CountText) return;
        CountText = text;
        if (countLabel != null) countLabel.Text = text;
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        if (folds != null) folds.Toggle(groupName);
        else SetOpen(!_open);
    }

    /// <summary>Shows or hides the group's rows; true when that changed anything.</summary>
    public bool SetOpen(bool open)
    {
        if (open == _open) return false;
        _open = open;
        foreach (var row in rows) row.SceneObject.SetActive(open);
        ShowChevron();
        return true;
    }

    private void ShowChevron()
    {
        if (GetComponent<Button>() is { } button) button.Icon = _open ? UiIcon.ChevronDown : UiIcon.ChevronRight;
        if (GetComponent<Tooltip>() is { } tip) tip.Text = _open ? $"Fold {groupName.ToLowerInvariant()} away" : $"Show {groupName.ToLowerInvariant()}";
    }
}
