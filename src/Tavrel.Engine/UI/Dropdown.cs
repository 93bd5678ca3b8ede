using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A caption showing the chosen option; a click opens the list of options above the rest of
/// the UI, and picking one sets <see cref="Value"/>. A change of the selected index raises
/// <see cref="OnValueChanged"/> once, whether made by the user or by code.
/// </summary>
public sealed class Dropdown : UiElement, IPointerClickHandler
{
    private readonly List<string> _options = new();
    private int _value;
    private DropdownPopup? _popup;

    /// <summary>Whether the list can be opened.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Height of one entry of the open list in reference pixels.</summary>
    public float RowHeight { get; set; } = 30;
    /// <summary>The most entries the open list shows before it scrolls.</summary>
    public int MaxVisibleRows { get; set; } = 8;
    /// <summary>Caption size in reference pixels.</summary>
    public float FontSize { get; set; } = Theme.Dark.BodySize;

    /// <summary>Raised with the new index when the selected index changes.</summary>
    public event EventHandler<int>? OnValueChanged;

    /// <summary>The options, in order.</summary>
    public IReadOnlyList<string> Options => _options;

    /// <summary>The text on the closed control; follows the selection, and may be written.</summary>
    public string CaptionText { get; set; } = "";

    /// <summary>True while the list is open.</summary>
    public bool IsOpen => _popup != null && SceneObject.World?.GetSystem<UiSystem>()?.IsOverlayOpen(_popup) == true;

    /// <summary>Where each option's row of the open list is on screen (rows scrolled out of the list included); empty while closed.</summary>
    public IReadOnlyList<ScreenRect> OpenOptionRects => IsOpen ? _popup!.RowRects() : Array.Empty<ScreenRect>();

    /// <summary>The selected index (0 when there are no options). A change raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set
        {
            var clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
            if (clamped == _value)
            {
                RefreshCaption();
                return;
            }
            _value = clamped;
            RefreshCaption();
            OnValueChanged?.Invoke(this, _value);
        }
    }

    /// <summary>Removes every option; the index stays as it was, the caption empties.</summary>
    public void ClearOptions()
    {
        _options.Clear();
        CaptionText = "";
        Close();
    }

    /// <summary>Appends an option.</summary>
    public void AddOption(string text)
    {
        _options.Add(text ?? "");
        if (_options.Count == 1 || _value == _options.Count - 1) RefreshCaption();
    }

    /// <summary>Appends several options.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) AddOption(t);
    }

    /// <summary>Sets the index without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int index)
    {
        _value = _options.Count == 0 ? 0 : Math.Clamp(index, 0, _options.Count - 1);
        RefreshCaption();
    }

    /// <summary>Closes the list if it is open.</summary>
    public void Close()
    {
        if (_popup == null) return;
        SceneObject.World?.GetSystem<UiSystem>()?.CloseOverlay(_popup);
        _popup = null;
    }

    private void RefreshCaption()
    {
        if (_value >= 0 && _value < _options.Count) CaptionText = _options[_value];
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        if (!Interactable || _options.Count == 0) return;
        var ui = SceneObject.World?.GetSystem<UiSystem>();
        if (ui == null) return;
        _popup = new DropdownPopup(this);
        ui.OpenOverlay(_popup);
    }

    internal void Choose(int index)
    {
        Close();
        Value = index;
    }

    internal void PopupClosed(DropdownPopup popup)
    {
        if (_popup == popup) _popup = null;
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => Close();

    /// <inheritdoc />
    protected internal override void OnCloned(Component original) => _popup = null;

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => true;

    internal override bool HandlesPress => true;

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        var theme = context.Theme;
        var hovered = Interactable && context.IsHovered(SceneObject);
        var open = IsOpen;
        var fill = !Interactable ? theme.ButtonDisabled : hovered ? theme.ButtonHover : theme.ButtonNormal;
        var border = open ? theme.Accent : hovered ? theme.Accent.Fade(0.7f) : theme.ButtonBorder;
        context.Panel(rect, fill, context.Px(theme.ControlRadius), border);
        var ink = Interactable ? theme.Text : theme.TextDisabled;
        var pad = context.Px(theme.Padding);
        var arrow = context.Px(18);
        var captionBox = new ScreenRect(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - 2 * pad - arrow), rect.Height);
        context.PushClip(captionBox);
        context.Text(CaptionText, captionBox, FontFace.Body, FontSize, ink);
        context.PopClip();
        var arrowBox = new ScreenRect(rect.Right - pad - arrow, rect.Y + (rect.Height - arrow) / 2, arrow, arrow);
        context.Icon(open ? UiIcon.ChevronUp : UiIcon.ChevronDown, arrowBox, Interactable ? theme.Accent : theme.TextDisabled);
    }
}
