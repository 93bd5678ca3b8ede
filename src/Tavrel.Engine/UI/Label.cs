using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Text in a rectangle: one line (cut with an ellipsis when too long) or wrapped at word
/// boundaries. Labels let the pointer through to what lies under them.
/// </summary>
public sealed class Label : UiElement
{
    private string _text = "";

    /// <summary>Size in reference pixels.</summary>
    public float FontSize { get; set; } = Theme.Dark.BodySize;
    /// <summary>The typeface.</summary>
    public FontFace Face { get; set; } = FontFace.Body;
    /// <summary>The colour; null for the theme's text colour.</summary>
    public Color32? Color { get; set; }
    /// <summary>Horizontal placement.</summary>
    public TextAlign Align { get; set; } = TextAlign.Left;
    /// <summary>Vertical placement.</summary>
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    /// <summary>Whether long text breaks into lines at spaces.</summary>
    public bool Wrap { get; set; }
    /// <summary>With <see cref="Wrap"/>, at most this many lines (0: no limit); the last one shown ends in an ellipsis when text is left over.</summary>
    public int MaxLines { get; set; }

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        if (_text.Length == 0) return;
        var colour = Color ?? context.Theme.Text;
        if (!Wrap)
        {
            context.Text(Fit(context, _text, rect.Width), rect, Face, FontSize, colour, Align, VerticalAlign);
            return;
        }
        var lines = WrapLines(context, rect.Width);
        if (MaxLines > 0 && lines.Count > MaxLines)
        {
            var rest = string.Join(" ", lines.Skip(MaxLines - 1));
            lines.RemoveRange(MaxLines - 1, lines.Count - MaxLines + 1);
            lines.Add(Fit(context, rest + " …", rect.Width));
        }
        var lineHeight = context.Px(FontSize) * 1.3f;
        var total = lineHeight * lines.Count;
        var y = VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) / 2,
        };
        foreach (var line in lines)
        {
            context.Text(line, new ScreenRect(rect.X, y, rect.Width, lineHeight), Face, FontSize, colour, Align);
            y += lineHeight;
        }
    }

    // One line that fits the width: the whole text, or its start followed by an ellipsis.
    private string Fit(UiDrawContext context, string text, float width)
    {
        if (context.TextWidth(text, Face, FontSize) <= width + 0.5f) return text;
        const string ellipsis = "…";
        var lo = 0;
        var hi = text.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (context.TextWidth(text[..mid] + ellipsis, Face, FontSize) <= width) lo = mid;
            else hi = mid - 1;
        }
        return lo == 0 ? "" : text[..lo].TrimEnd() + ellipsis;
    }

    private List<string> WrapLines(UiDrawContext context, float width) =>
        TextWrap.Lines(_text, width, t => context.TextWidth(t, Face, FontSize));

    /// <summary>The size of the text on one line in reference pixels, measured the way it is drawn.</summary>
    public Vector2 PreferredSize(ITextMeasurer measurer) => measurer.MeasureText(_text, Face, FontSize);
}
