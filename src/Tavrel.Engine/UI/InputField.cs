using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A press gives it the keyboard and puts the caret where the pointer
/// is, and dragging selects; typed Latin-1 characters replace the selection or go in at the
/// caret, up to <see cref="CharacterLimit"/>; Backspace, Delete, the arrows, Home and End
/// edit and move (with Shift they select); Ctrl+A selects all, Ctrl+C and Ctrl+X copy and
/// cut the selection, Ctrl+V pastes one line. Enter, or a press elsewhere, ends the edit;
/// Escape ends it and restores the text it had when editing began.
/// </summary>
public sealed class InputField : UiElement
{
    private string _text = "";
    private string _textAtFocus = "";
    private int _caret;
    private int _anchor;
    private double _lastEdit;
    private float _scrollPx;

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    /// <summary>The hint shown while the field is empty.</summary>
    public string Placeholder { get; set; } = "";
    /// <summary>Text size in reference pixels.</summary>
    public float FontSize { get; set; } = Theme.Dark.BodySize;

    /// <summary>Whether the field can be edited.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new text after every change.</summary>
    public event EventHandler<string>? OnValueChanged;

    /// <summary>Raised with the text when an edit ends (Enter, Escape or focus moving away).</summary>
    public event EventHandler<string>? OnEndEdit;

    /// <summary>The text. Set by code it is cut to the limit; a change raises <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => _text;
        set => SetText(Limit(value ?? ""), Math.Min(_caret, Limit(value ?? "").Length));
    }

    /// <summary>The caret's index in the text: 0 before the first character.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = _anchor = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The first selected index (equal to <see cref="SelectionEnd"/> when nothing is selected).</summary>
    public int SelectionStart => Math.Min(_anchor, _caret);

    /// <summary>The index after the last selected character.</summary>
    public int SelectionEnd => Math.Max(_anchor, _caret);

    /// <summary>The selected text, or an empty string.</summary>
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    private bool HasSelection => _anchor != _caret;

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsFocused => SceneObject.World?.GetSystem<UiSystem>()?.Focused == this;

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text)
    {
        _text = Limit(text ?? "");
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
    }

    /// <summary>Gives the field the keyboard with the caret at the end.</summary>
    public void Focus()
    {
        var ui = SceneObject.World?.GetSystem<UiSystem>();
        if (ui == null || !Interactable) return;
        ui.SetFocus(this);
        _caret = _anchor = _text.Length;
    }

    private string Limit(string text) =>
        CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;

    private void SetText(string text, int caret)
    {
        var changed = text != _text;
        _text = text;
        _caret = _anchor = Math.Clamp(caret, 0, _text.Length);
        if (changed) OnValueChanged?.Invoke(this, _text);
    }

    /// <summary>True for characters the field accepts: printable Latin-1.</summary>
    public static bool IsAccepted(char c) => c is >= ' ' and <= '~' or >= '\u00A0' and <= '\u00FF';

    /// <summary>Inserts text at the caret as typing would: unaccepted characters dropped, the limit kept.</summary>
    public void Insert(string typed)
    {
        var kept = _text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        var room = CharacterLimit > 0 ? CharacterLimit - kept.Length : int.MaxValue;
        var accepted = new string(typed.Where(IsAccepted).Take(Math.Max(0, room)).ToArray());
        if (accepted.Length == 0) return;
        SetText(kept.Insert(SelectionStart, accepted), SelectionStart + accepted.Length);
    }

    private void DeleteSelection() => SetText(_text.Remove(SelectionStart, SelectionEnd - SelectionStart), SelectionStart);

    private void MoveCaret(int index, bool extend)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => true;
    internal override bool HandlesPress => Interactable;
    internal override bool HandlesDrag => Interactable;
    internal override bool Focusable => Interactable;

    internal override void OnPress(UiPointer pointer)
    {
        if (!Interactable) return;
        var ui = SceneObject.World?.GetSystem<UiSystem>();
        if (ui == null) return;
        _caret = _anchor = CaretAt(pointer.Position.X, ui.TextMeasurer);
        _lastEdit = ui.Time;
    }

    internal override void OnDrag(UiPointer pointer)
    {
        var ui = SceneObject.World?.GetSystem<UiSystem>();
        if (ui == null || !Interactable || ui.Focused != this) return;
        _caret = CaretAt(pointer.Position.X, ui.TextMeasurer);
    }

    // The caret index nearest to a screen x, measured the way the text is drawn.
    private int CaretAt(float x, ITextMeasurer measurer)
    {
        var rect = TextBox(ScreenRect, Rect.Scale);
        var px = MathF.Round(FontSize * Rect.Scale);
        var local = x - rect.X + _scrollPx;
        var previous = 0f;
        for (var i = 1; i <= _text.Length; i++)
        {
            var w = measurer.MeasureText(_text[..i], FontFace.Body, px).X;
            if (local < (previous + w) / 2) return i - 1;
            previous = w;
        }
        return _text.Length;
    }

    internal override void OnFocusKeys(InputSnapshot frame, UiSystem ui)
    {
        if (!Interactable)
        {
            ui.SetFocus(null);
            return;
        }
        var before = (_text, _caret, _anchor);
        if (frame.TypedText.Length > 0 && !frame.ControlHeld) Insert(frame.TypedText);
        bool Pressed(Key k) => frame.KeysDown.Contains(k) || frame.KeysRepeated.Contains(k);
        var shift = frame.ShiftHeld;
        if (Pressed(Key.Backspace))
        {
            if (HasSelection) DeleteSelection();
            else if (_caret > 0) SetText(_text.Remove(_caret - 1, 1), _caret - 1);
        }
        if (Pressed(Key.Delete))
        {
            if (HasSelection) DeleteSelection();
            else if (_caret < _text.Length) SetText(_text.Remove(_caret, 1), _caret);
        }
        if (Pressed(Key.Left)) MoveCaret(HasSelection && !shift ? SelectionStart : _caret - 1, shift);
        if (Pressed(Key.Right)) MoveCaret(HasSelection && !shift ? SelectionEnd : _caret + 1, shift);
        if (Pressed(Key.Home)) MoveCaret(0, shift);
        if (Pressed(Key.End)) MoveCaret(_text.Length, shift);
        if (frame.ControlHeld) ClipboardKeys(Pressed, ui);
        if (before != (_text, _caret, _anchor)) _lastEdit = ui.Time;
        if (Pressed(Key.Escape))
        {
            SetText(_textAtFocus, _textAtFocus.Length);
            ui.SetFocus(null);
        }
        else if (Pressed(Key.Enter) || Pressed(Key.KeypadEnter)) ui.SetFocus(null);
    }

    private void ClipboardKeys(Func<Key, bool> pressed, UiSystem ui)
    {
        var clipboard = ui.Clipboard();
        if (pressed(Key.A))
        {
            _anchor = 0;
            _caret = _text.Length;
        }
        if (pressed(Key.C)) clipboard?.WriteClipboard(HasSelection ? SelectedText : _text);
        if (pressed(Key.X) && HasSelection)
        {
            clipboard?.WriteClipboard(SelectedText);
            DeleteSelection();
        }
        if (pressed(Key.V)) Insert(OneLine(clipboard?.ReadClipboard() ?? ""));
    }

    private static string OneLine(string text) => text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' ');

    internal override void OnFocusGained() => _textAtFocus = _text;

    internal override void OnFocusLost() => OnEndEdit?.Invoke(this, _text);

    private static ScreenRect TextBox(ScreenRect rect, float scale) => rect.Inset(Theme.Dark.Padding * scale, 0);

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        var theme = context.Theme;
        var focused = context.IsFocused(this);
        var hovered = Interactable && context.IsHovered(SceneObject);
        var radius = context.Px(theme.ControlRadius);
        var border = focused ? theme.Accent : hovered ? theme.Accent.Fade(0.5f) : theme.FieldBorder;
        context.Panel(rect, theme.Field, radius, border, focused ? 1.5f : 1);
        var box = TextBox(rect, context.Scale);
        context.PushClip(box.Inset(-1, 0));
        if (_text.Length == 0)
        {
            _scrollPx = 0;
            if (!focused) context.Text(Placeholder, box, FontFace.Body, FontSize, theme.TextMuted);
        }
        else
        {
            KeepCaretVisible(context, box);
            if (focused && HasSelection)
            {
                var x0 = box.X + context.TextWidth(_text[..SelectionStart], FontFace.Body, FontSize) - _scrollPx;
                var x1 = box.X + context.TextWidth(_text[..SelectionEnd], FontFace.Body, FontSize) - _scrollPx;
                var h = context.Px(FontSize) * 1.25f;
                context.Painter.FillRect(new ScreenRect(x0, rect.Y + (rect.Height - h) / 2, x1 - x0, h), theme.Accent.Fade(0.35f), context.Px(2));
            }
            context.Text(_text, box.Offset(-_scrollPx, 0) with { Width = box.Width + _scrollPx + 10_000 }, FontFace.Body, FontSize,
                Interactable ? theme.Text : theme.TextDisabled);
        }
        if (focused && (context.Time - _lastEdit) % 1.0 < 0.55)
        {
            var x = box.X + CaretX(context) - _scrollPx;
            var h = context.Px(FontSize) * 1.15f;
            var y = rect.Y + (rect.Height - h) / 2;
            context.Painter.FillRect(new ScreenRect(MathF.Round(x), y, MathF.Max(1, context.Px(1.5f)), h), theme.AccentBright);
        }
        context.PopClip();
    }

    private float CaretX(UiDrawContext context) => _caret == 0 ? 0 : context.TextWidth(_text[.._caret], FontFace.Body, FontSize);

    // Scrolls the text sideways just enough that the caret stays inside the field.
    private void KeepCaretVisible(UiDrawContext context, ScreenRect box)
    {
        var caretX = CaretX(context);
        if (caretX - _scrollPx > box.Width) _scrollPx = caretX - box.Width;
        if (caretX - _scrollPx < 0) _scrollPx = caretX;
        var full = context.TextWidth(_text, FontFace.Body, FontSize);
        _scrollPx = Math.Clamp(_scrollPx, 0, MathF.Max(0, full - box.Width));
    }
}
