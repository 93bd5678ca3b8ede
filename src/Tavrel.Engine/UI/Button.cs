using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A clickable control with normal, hover, pressed and disabled looks, a caption and an
/// optional icon. A click reaches every click handler on the object (this button among
/// them); the button raises <see cref="OnClick"/> only while <see cref="Interactable"/>.
/// </summary>
public sealed class Button : UiElement, IPointerClickHandler
{
    private string _text = "";

    /// <summary>Whether the button can be used now; when false it looks disabled and raises nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The look.</summary>
    public ButtonStyle Style { get; set; } = ButtonStyle.Normal;
    /// <summary>A vector icon drawn before the caption (or alone when there is no caption).</summary>
    public UiIcon Icon { get; set; } = UiIcon.None;
    /// <summary>A picture drawn before the caption instead of the vector icon.</summary>
    public Texture2D? IconTexture { get; set; }
    /// <summary>Caption size in reference pixels.</summary>
    public float FontSize { get; set; } = Theme.Dark.ButtonTextSize;
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = Theme.Dark.ControlRadius;
    /// <summary>Where the caption sits.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Raised on a click while the button is interactable.</summary>
    public event EventHandler? OnClick;

    /// <summary>The caption.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => true;

    internal override bool HandlesPress => true;

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        if (Interactable) OnClick?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Clicks the button from code, as a pointer click would.</summary>
    public void Click() => OnPointerClick(new PointerClick(SceneObject, default, 0));

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        var theme = context.Theme;
        var hovered = Interactable && context.IsHovered(SceneObject);
        var pressed = Interactable && context.IsPressed(SceneObject);
        var radius = context.Px(CornerRadius);
        var (fill, border, ink) = Colours(theme, hovered, pressed);
        if (fill.a > 0) context.Panel(rect, fill, radius, border);
        if (Style == ButtonStyle.Accent && Interactable && !pressed)
            context.Painter.FillRect(new ScreenRect(rect.X, rect.Y, rect.Width, rect.Height * 0.46f).Inset(context.Px(3), context.Px(2)),
                UiColors.Hex(0xFFFFFF18), radius * 0.7f);
        var content = pressed ? rect.Offset(0, context.Px(1)) : rect;
        DrawContent(context, content.Inset(context.Px(theme.Padding), 0), ink);
    }

    private (Color32 Fill, Color32 Border, Color32 Ink) Colours(Theme theme, bool hovered, bool pressed)
    {
        if (!Interactable)
            return Style == ButtonStyle.Ghost
                ? (Color32.Clear, Color32.Clear, theme.TextDisabled)
                : (theme.ButtonDisabled, theme.ButtonBorder.Fade(0.5f), theme.TextDisabled);
        return Style switch
        {
            ButtonStyle.Accent => (pressed ? theme.AccentDeep : hovered ? theme.AccentBright : theme.Accent,
                theme.AccentDeep, theme.TextOnAccent),
            ButtonStyle.Ghost => (pressed ? theme.ButtonPressed : hovered ? theme.ButtonHover : Color32.Clear,
                Color32.Clear, hovered ? theme.AccentBright : theme.Text),
            _ => (pressed ? theme.ButtonPressed : hovered ? theme.ButtonHover : theme.ButtonNormal,
                hovered ? theme.Accent.Fade(0.7f) : theme.ButtonBorder, hovered ? theme.AccentBright : theme.Text),
        };
    }

    private void DrawContent(UiDrawContext context, ScreenRect rect, Color32 ink)
    {
        var hasIcon = Icon != UiIcon.None || IconTexture != null;
        var iconSide = hasIcon ? MathF.Min(rect.Height, context.Px(FontSize * 1.45f)) : 0;
        var gap = hasIcon && _text.Length > 0 ? context.Px(7) : 0;
        var textWidth = _text.Length > 0 ? context.TextWidth(_text, FontFace.Strong, FontSize) : 0;
        var total = iconSide + gap + textWidth;
        var x = Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - total,
            _ => rect.X + (rect.Width - total) / 2,
        };
        if (hasIcon)
        {
            var box = new ScreenRect(x, rect.Y + (rect.Height - iconSide) / 2, iconSide, iconSide);
            if (IconTexture != null) context.Painter.DrawTexture(IconTexture, box, new ScreenRect(0, 0, 1, 1), Interactable ? UiColors.Hex(0xFFFFFFFF) : UiColors.Hex(0xFFFFFF66));
            else context.Icon(Icon, box, ink);
        }
        if (_text.Length > 0)
            context.Text(_text, new ScreenRect(x + iconSide + gap, rect.Y, MathF.Max(textWidth, 1), rect.Height), FontFace.Strong, FontSize, ink);
    }
}
