using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A press gives it the keyboard and puts the caret where the pointer
/// is; typed Latin-1 characters are inserted at the caret up to <see cref="characterLimit"/>;
/// Backspace, Delete, the arrows, Home and End edit and move; Ctrl+V pastes (one line),
/// Ctrl+C copies the text. Enter, or a press elsewhere, ends the edit; Escape ends it and
/// restores the text it had when editing began.
/// </summary>
public sealed class InputField : UiElement
{
    private string _text = "";
    private string _textAtFocus = "";
    private int _caret;
    private double _lastEdit;
    private float _scrollPx;

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int characterLimit;
    /// <summary>The hint shown while the field is empty.</summary>
    public string placeholder = "";
    /// <summary>Text size in reference pixels.</summary>
    public float fontSize = Theme.Dark.BodySize;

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
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsFocused => SceneObject.World?.GetSystem<UiSystem>()?.Focused == this;

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text)
    {
        _text = Limit(text ?? "");
        _caret = Math.Min(_caret, _text.Length);
    }

    /// <summary>Gives the field the keyboard with the caret at the end.</summary>
    public void Focus()
    {
        var ui = SceneObject.World?.GetSystem<UiSystem>();
        if (ui == null || !Interactable) return;
        ui.SetFocus(this);
        _caret = _text.Length;
    }

    private string Limit(string text) =>
        characterLimit > 0 && text.Length > characterLimit ? text[..characterLimit] : text;

    private void SetText(string text, int caret)
    {
        var changed = text != _text;
        _text = text;
        _caret = Math.Clamp(caret, 0, _text.Length);
        if (changed) OnValueChanged?.Invoke(this, _text);
    }

    /// <summary>True for characters the field accepts: printable Latin-1.</summary>
    public static bool IsAccepted(char c) => c is >= ' ' and <= '~' or >= '\u00A0' and <= '\u00FF';

    /// <summary>Inserts text at the caret as typing would: unaccepted characters dropped, the limit kept.</summary>
    public void Insert(string typed)
    {
        var room = characterLimit > 0 ? characterLimit - _text.Length : int.MaxValue;
        if (room <= 0) return;
        var accepted = new string(typed.Where(IsAccepted).Take(room).ToArray());
        if (accepted.Length == 0) return;
        SetText(_text.Insert(_caret, accepted), _caret + accepted.Length);
    }

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => true;
    internal override bool HandlesPress => Interactable;
    internal override bool Focusable => Interactable;

    internal override void OnPress(UiPointer pointer)
    {
        if (!Interactable) return;
        var ui = SceneObject.World?.GetSystem<UiSystem>();
        if (ui == null) return;
        _caret = CaretAt(pointer.Position.X, ui.TextMeasurer);
        _lastEdit = ui.Time;
    }

    // The caret index nearest to a screen x, measured the way the text is drawn.
    private int CaretAt(float x, ITextMeasurer measurer)
    {
        var rect = TextBox(ScreenRect, Rect.Scale);
        var px = MathF.Round(fontSize * Rect.Scale);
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
        var before = (_text, _caret);
        if (frame.TypedText.Length > 0 && !frame.ControlHeld) Insert(frame.TypedText);
        bool Pressed(Key k) => frame.KeysDown.Contains(k) || frame.KeysRepeated.Contains(k);
        if (Pressed(Key.Backspace) && _caret > 0) SetText(_text.Remove(_caret - 1, 1), _caret - 1);
        if (Pressed(Key.Delete) && _caret < _text.Length) SetText(_text.Remove(_caret, 1), _caret);
        if (Pressed(Key.Left)) _caret = Math.Max(0, _caret - 1);
        if (Pressed(Key.Right)) _caret = Math.Min(_text.Length, _caret + 1);
        if (Pressed(Key.Home)) _caret = 0;
        if (Pressed(Key.End)) _caret = _text.Length;
        if (frame.ControlHeld && Pressed(Key.V)) Insert(OneLine(ui.Clipboard()?.ReadClipboard() ?? ""));
        if (frame.ControlHeld && Pressed(Key.C)) ui.Clipboard()?.WriteClipboard(_text);
        if (before != (_text, _caret)) _lastEdit = ui.Time;
        if (Pressed(Key.Escape))
        {
            SetText(_textAtFocus, _textAtFocus.Length);
            ui.SetFocus(null);
        }
        else if (Pressed(Key.Enter) || Pressed(Key.KeypadEnter)) ui.SetFocus(null);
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
            if (!focused) context.Text(placeholder, box, FontFace.Body, fontSize, theme.TextMuted);
        }
        else
        {
            KeepCaretVisible(context, box);
            context.Text(_text, box.Offset(-_scrollPx, 0) with { Width = box.Width + _scrollPx + 10_000 }, FontFace.Body, fontSize,
                Interactable ? theme.Text : theme.TextDisabled);
        }
        if (focused && (context.Time - _lastEdit) % 1.0 < 0.55)
        {
            var x = box.X + CaretX(context) - _scrollPx;
            var h = context.Px(fontSize) * 1.15f;
            var y = rect.Y + (rect.Height - h) / 2;
            context.Painter.FillRect(new ScreenRect(MathF.Round(x), y, MathF.Max(1, context.Px(1.5f)), h), theme.AccentBright);
        }
        context.PopClip();
    }

    private float CaretX(UiDrawContext context) => _caret == 0 ? 0 : context.TextWidth(_text[.._caret], FontFace.Body, fontSize);

    // Scrolls the text sideways just enough that the caret stays inside the field.
    private void KeepCaretVisible(UiDrawContext context, ScreenRect box)
    {
        var caretX = CaretX(context);
        if (caretX - _scrollPx > box.Width) _scrollPx = caretX - box.Width;
        if (caretX - _scrollPx < 0) _scrollPx = caretX;
        var full = context.TextWidth(_text, FontFace.Body, fontSize);
        _scrollPx = Math.Clamp(_scrollPx, 0, MathF.Max(0, full - box.Width));
    }
}
