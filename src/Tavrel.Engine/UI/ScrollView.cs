using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A clipped viewport over a taller <see cref="Content"/> object: the wheel and dragging
/// move the content, kept between the top and the point where its bottom meets the
/// viewport's. A thin scrollbar shows where the view is when the content overflows.
/// </summary>
public sealed class ScrollView : UiElement
{
    private float _offset;

    /// <summary>The object whose children scroll (a child of this one; with a <see cref="VerticalLayout"/> it sizes itself).</summary>
    public UiRect? Content { get; set; }
    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 40;
    /// <summary>Inner margin of the viewport in reference pixels.</summary>
    public float Padding { get; set; } = 4;
    /// <summary>Whether the viewport has a sunken background.</summary>
    public bool Background { get; set; } = true;

    /// <summary>How far the content is scrolled down, in reference pixels (0 at the top).</summary>
    public float ScrollOffset
    {
        get => _offset;
        set => _offset = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, MaxOffset);
    }

    /// <summary>The furthest the content can scroll, in reference pixels.</summary>
    public float MaxOffset { get; private set; }

    /// <summary>The content's height in reference pixels as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => true;
    internal override bool HandlesDrag => true;
    internal override bool HandlesScroll => true;
    internal override bool ClipsChildren => true;

    internal override ScreenRect ChildClip(ScreenRect rect) => Viewport(rect, Rect.Scale);

    private ScreenRect Viewport(ScreenRect rect, float scale) => rect.Inset(Padding * scale);

    internal override void BeforeChildrenLayout(ScreenRect rect, float scale)
    {
        if (Content == null || Content.IsDestroyed) return;
        var viewport = Viewport(rect, scale);
        var layout = Content.GetComponent<VerticalLayout>();
        ContentHeight = layout?.PreferredHeight() ?? MathF.Max(0, Content.OffsetMax.Y - Content.OffsetMin.Y);
        MaxOffset = MathF.Max(0, ContentHeight - viewport.Height / scale);
        _offset = Math.Clamp(_offset, 0, MaxOffset);
        Content.AnchorMin = new Vector2(Content.AnchorMin.X, 0);
        Content.AnchorMax = new Vector2(Content.AnchorMax.X, 0);
        Content.OffsetMin = new Vector2(Content.OffsetMin.X, Padding - _offset);
        Content.OffsetMax = new Vector2(Content.OffsetMax.X, Padding - _offset + ContentHeight);
    }

    internal override void OnScroll(float amount) => ScrollOffset -= amount * WheelStep;

    internal override void OnDrag(UiPointer pointer)
    {
        var scale = MathF.Max(0.01f, Rect.Scale);
        if (!OnScrollbar(pointer))
        {
            ScrollOffset -= pointer.Delta.Y / scale;
            return;
        }
        var track = Track(ScreenRect, scale);
        var travel = track.Height - Thumb(track, scale).Height;
        if (travel > 0) ScrollOffset += pointer.Delta.Y / travel * MaxOffset;
    }

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        var theme = context.Theme;
        if (Background) context.Panel(rect, theme.Field.Fade(0.85f), context.Px(theme.ControlRadius), theme.FieldBorder);
    }

    /// <inheritdoc />
    protected internal override bool DrawsOverChildren => true;

    /// <inheritdoc />
    protected internal override void DrawOver(UiDrawContext context, ScreenRect rect)
    {
        if (MaxOffset <= 0) return;
        var theme = context.Theme;
        var track = Track(rect, context.Scale);
        var (thumbY, thumbHeight) = Thumb(track, context.Scale);
        context.Painter.FillRect(track, theme.Field, track.Width / 2);
        var hot = rect.Contains(context.Ui.Pointer);
        context.Painter.FillRect(new ScreenRect(track.X, thumbY, track.Width, thumbHeight), hot ? theme.Accent.Fade(0.8f) : theme.ScrollThumb, track.Width / 2);
    }

    /// <summary>The scrollbar's track as last laid out, or null when the content fits and no bar shows.</summary>
    public ScreenRect? ScrollbarTrack => MaxOffset > 0 ? Track(ScreenRect, Rect.Scale) : null;

    /// <summary>The scrollbar's thumb as last laid out (drag it to scroll), or null when no bar shows.</summary>
    public ScreenRect? ScrollbarThumb
    {
        get
        {
            if (ScrollbarTrack is not { } track) return null;
            var (y, height) = Thumb(track, Rect.Scale);
            return new ScreenRect(track.X, y, track.Width, height);
        }
    }

    private ScreenRect Track(ScreenRect rect, float scale)
    {
        var viewport = Viewport(rect, scale);
        return new ScreenRect(rect.Right - 7 * scale, viewport.Y + 2 * scale, 4 * scale, viewport.Height - 4 * scale);
    }

    private (float Y, float Height) Thumb(ScreenRect track, float scale)
    {
        var visible = (ContentHeight - MaxOffset) / MathF.Max(1, ContentHeight);
        var height = MathF.Min(track.Height, MathF.Max(24 * scale, track.Height * visible));
        return (track.Y + (track.Height - height) * (_offset / MathF.Max(1e-6f, MaxOffset)), height);
    }

    // A drag that began on the scrollbar's strip moves the thumb; anywhere else it moves the content.
    private bool OnScrollbar(UiPointer pointer) => pointer.PressPosition.X >= ScreenRect.Right - 14 * Rect.Scale;
}
