using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// What a control draws with: the painter, the theme, the canvas scale, the UI's time and
/// the pointer state, plus helpers for the shapes every control uses (panels with shadows,
/// aligned text, icons, nested clipping).
/// </summary>
public sealed class UiDrawContext
{
    private readonly Stack<ScreenRect?> _clips = new();
    private ScreenRect? _clip;

    internal UiDrawContext(IUiPainter painter, Theme theme, UiSystem ui)
    {
        Painter = painter;
        Theme = theme;
        Ui = ui;
    }

    /// <summary>The painter.</summary>
    public IUiPainter Painter { get; }
    /// <summary>The theme.</summary>
    public Theme Theme { get; }
    /// <summary>The UI system drawing.</summary>
    public UiSystem Ui { get; }
    /// <summary>Reference-to-screen scale of the canvas being drawn.</summary>
    public float Scale { get; internal set; } = 1f;
    /// <summary>World time in seconds (for caret blinking and fades).</summary>
    public double Time => Ui.Time;

    /// <summary>Reference pixels to screen pixels.</summary>
    public float Px(float referencePixels) => referencePixels * Scale;

    /// <summary>True when the pointer rests on the object (or the object is being pressed under it).</summary>
    public bool IsHovered(SceneObject obj) => Ui.HoveredObject == obj;

    /// <summary>True while a press that began on the object is held and the pointer is still on it.</summary>
    public bool IsPressed(SceneObject obj) => Ui.PressedObject == obj && Ui.HoveredObject == obj;

    /// <summary>True when the element has the keyboard.</summary>
    public bool IsFocused(UiElement element) => Ui.Focused == element;

    internal void SetItemClip(ScreenRect? clip)
    {
        _clips.Clear();
        if (_clip == clip) return;
        _clip = clip;
        Painter.SetClip(clip);
    }

    /// <summary>Clips later drawing to a rectangle as well as to the clip already in force.</summary>
    public void PushClip(ScreenRect rect)
    {
        _clips.Push(_clip);
        _clip = _clip is { } c ? c.Intersect(rect) : rect;
        Painter.SetClip(_clip);
    }

    /// <summary>Restores the clip in force before the matching <see cref="PushClip"/>.</summary>
    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clip = _clips.Pop();
        Painter.SetClip(_clip);
    }

    /// <summary>A soft shadow under a rounded rectangle, a little below it; sizes in screen pixels except <paramref name="spread"/> (reference pixels).</summary>
    public void Shadow(ScreenRect rect, float radius, float spread = 10)
    {
        var s = Px(spread);
        Painter.DrawShadow(rect.Offset(0, s * 0.35f), radius, s, Theme.Shadow);
    }

    /// <summary>A filled rounded panel with an outline and a faint top highlight.</summary>
    public void Panel(ScreenRect rect, Color32 fill, float radius, Color32 border, float borderWidth = 1)
    {
        Painter.FillRect(rect, fill, radius);
        if (border.a > 0 && borderWidth > 0) Painter.StrokeRect(rect, border, radius, MathF.Max(1, Px(borderWidth)));
    }

    /// <summary>Draws one line of text aligned inside a rectangle; <paramref name="size"/> is in reference pixels.</summary>
    public void Text(string text, ScreenRect rect, FontFace face, float size, Color32 color,
        TextAlign align = TextAlign.Left, VerticalAlign vertical = VerticalAlign.Middle)
    {
        if (text.Length == 0) return;
        var px = MathF.Round(Px(size));
        var measured = Painter.MeasureText(text, face, px);
        var x = align switch
        {
            TextAlign.Center => rect.X + (rect.Width - measured.X) / 2,
            TextAlign.Right => rect.Right - measured.X,
            _ => rect.X,
        };
        var y = vertical switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - measured.Y,
            _ => rect.Y + (rect.Height - measured.Y) / 2,
        };
        Painter.DrawText(text, new Vector2(MathF.Round(x), MathF.Round(y)), face, px, color);
    }

    /// <summary>The width in screen pixels of a text at a reference size.</summary>
    public float TextWidth(string text, FontFace face, float size) =>
        Painter.MeasureText(text, face, MathF.Round(Px(size))).X;

    /// <summary>Draws an icon centred in a square of <paramref name="rect"/>'s smaller side.</summary>
    public void Icon(UiIcon icon, ScreenRect rect, Color32 color)
    {
        if (icon == UiIcon.None) return;
        var side = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        var h = side * 0.28f;
        var w = MathF.Max(1.5f, side * 0.11f);
        void L(float x0, float y0, float x1, float y1) =>
            Painter.DrawLine(c + new Vector2(x0, y0) * h, c + new Vector2(x1, y1) * h, w, color);
        switch (icon)
        {
            case UiIcon.ChevronLeft: L(0.35f, -0.8f, -0.45f, 0); L(-0.45f, 0, 0.35f, 0.8f); break;
            case UiIcon.ChevronRight: L(-0.35f, -0.8f, 0.45f, 0); L(0.45f, 0, -0.35f, 0.8f); break;
            case UiIcon.ChevronDown: L(-0.8f, -0.35f, 0, 0.45f); L(0, 0.45f, 0.8f, -0.35f); break;
            case UiIcon.ChevronUp: L(-0.8f, 0.35f, 0, -0.45f); L(0, -0.45f, 0.8f, 0.35f); break;
            case UiIcon.Close: L(-0.7f, -0.7f, 0.7f, 0.7f); L(-0.7f, 0.7f, 0.7f, -0.7f); break;
            case UiIcon.Check: L(-0.8f, 0.05f, -0.25f, 0.6f); L(-0.25f, 0.6f, 0.8f, -0.55f); break;
            case UiIcon.Plus: L(-0.8f, 0, 0.8f, 0); L(0, -0.8f, 0, 0.8f); break;
            case UiIcon.Minus: L(-0.8f, 0, 0.8f, 0); break;
            case UiIcon.Shuffle:
                L(-0.9f, -0.55f, 0.9f, 0.55f); L(-0.9f, 0.55f, 0.9f, -0.55f);
                L(0.45f, -0.75f, 0.9f, -0.55f); L(0.9f, -0.55f, 0.7f, -0.1f);
                L(0.45f, 0.75f, 0.9f, 0.55f); L(0.9f, 0.55f, 0.7f, 0.1f);
                break;
            case UiIcon.Lock:
                Painter.FillRect(new ScreenRect(c.X - 0.75f * h, c.Y - 0.05f * h, 1.5f * h, 0.95f * h), color, 0.2f * h);
                L(-0.45f, -0.05f, -0.45f, -0.5f); L(-0.45f, -0.5f, -0.2f, -0.85f); L(-0.2f, -0.85f, 0.2f, -0.85f);
                L(0.2f, -0.85f, 0.45f, -0.5f); L(0.45f, -0.5f, 0.45f, -0.05f);
                break;
            case UiIcon.LockOpen:
                L(-0.75f, -0.05f, 0.75f, -0.05f); L(0.75f, -0.05f, 0.75f, 0.9f); L(0.75f, 0.9f, -0.75f, 0.9f); L(-0.75f, 0.9f, -0.75f, -0.05f);
                L(-0.45f, -0.05f, -0.45f, -0.75f); L(-0.45f, -0.75f, -0.2f, -1.05f); L(-0.2f, -1.05f, 0.2f, -1.05f);
                L(0.2f, -1.05f, 0.45f, -0.75f); L(0.45f, -0.75f, 0.45f, -0.45f);
                break;
            case UiIcon.Undo: CurvedArrow(L, -1); break;
            case UiIcon.Redo: CurvedArrow(L, 1); break;
        }
    }

    // An arc over the top from one side to the other, its head at the start pointing down:
    // the head on the left for undo (side −1), on the right for redo (side 1).
    private static void CurvedArrow(Action<float, float, float, float> line, float side)
    {
        const int Segments = 8;
        const float Radius = 0.95f, Top = 0.4f;
        float X(float a) => side * MathF.Cos(a) * Radius;
        float Y(float a) => Top - MathF.Sin(a) * Radius;
        // From the head's side (angle 0) over the top to a little below the far side.
        var end = MathF.PI * 1.15f;
        for (var i = 0; i < Segments; i++)
        {
            float a0 = end * i / Segments, a1 = end * (i + 1) / Segments;
            line(X(a0), Y(a0), X(a1), Y(a1));
        }
        var (hx, hy) = (X(0), Y(0));
        line(hx, hy, hx - 0.5f, hy - 0.45f);
        line(hx, hy, hx + 0.5f, hy - 0.45f);
    }
}
