/*
 * Lays out, draws and hit-tests the option list from its owner's current rectangle, scale and
 * options, caching no geometry. Box gives the outer frame, and RowAt turns a pointer position into
 * an option index using the same padding, row height and scroll offset that Draw uses. A choice
 * takes two steps: Press remembers the row, and Release calls the owner's Choose only if it ends
 * on that row. Dismiss leaves closing to the owner.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>The open list of a <see cref="Dropdown"/>: below it (or above, near the screen's bottom), scrolling when long.</summary>
internal sealed class DropdownPopup : IUiOverlay
{
    private readonly Dropdown _owner;
    /// <summary>
    /// Screen pixels hidden above the first visible row, so it already includes the scale.
    /// </summary>
    private float _scroll;
    private int _pressedRow = -1;

    public DropdownPopup(Dropdown owner) => _owner = owner;

    public bool IsAlive => _owner.IsActiveAndEnabled;

    private float Scale => _owner.Rect.Scale;
    private float RowHeight => _owner.RowHeight * Scale;
    /// <summary>
    /// At least one, so an empty option list still gets a box one row high.
    /// </summary>
    private int VisibleRows => Math.Max(1, Math.Min(_owner.MaxVisibleRows, _owner.Options.Count));
    private float Pad => 4 * Scale;

    private ScreenRect Box(float screenHeight)
    {
        var anchor = _owner.ScreenRect;
        var height = VisibleRows * RowHeight + 2 * Pad;
        var gap = 4 * Scale;
        var y = anchor.Bottom + gap;
        // Flips above only when the list overflows below and fits whole above; otherwise it stays
        // below, even if cut off.
        if (y + height > screenHeight && anchor.Y - gap - height >= 0) y = anchor.Y - gap - height;
        return new ScreenRect(anchor.X, y, anchor.Width, height);
    }

    private float ScreenHeight => _owner.SceneObject.World?.GetSystem<Input.InputSystem>()?.Frame.ScreenHeight ?? 720;

    private float MaxScroll => MathF.Max(0, _owner.Options.Count - VisibleRows) * RowHeight;

    // Each option's row on screen, as the list draws it.
    public ScreenRect[] RowRects()
    {
        var inner = Box(ScreenHeight).Inset(Pad);
        return Enumerable.Range(0, _owner.Options.Count)
            .Select(i => new ScreenRect(inner.X, inner.Y + i * RowHeight - _scroll, inner.Width, RowHeight)).ToArray();
    }

    public bool Contains(Vector2 point) => Box(ScreenHeight).Contains(point);

    private int RowAt(Vector2 point, ScreenRect box)
    {
        if (!box.Contains(point)) return -1;
        // Floor keeps the top padding from counting as row 0: unscrolled, 2 px into a 4 px pad
        // with 30 px rows gives -2/30, which floors to -1, where a plain cast would give 0.
        var row = (int)MathF.Floor((point.Y - box.Y - Pad + _scroll) / RowHeight);
        return row >= 0 && row < _owner.Options.Count ? row : -1;
    }

    public void Press(Vector2 point) => _pressedRow = RowAt(point, Box(ScreenHeight));

    public void Release(Vector2 point, bool onOverlay)
    {
        var row = onOverlay ? RowAt(point, Box(ScreenHeight)) : -1;
        var pressed = _pressedRow;
        // Cleared whatever the outcome, so one press can choose at most once.
        _pressedRow = -1;
        if (row >= 0 && row == pressed) _owner.Choose(row);
    }

    /// <summary>
    /// A positive amount moves towards the first option, one row per unit.
    /// </summary>
    public void Scroll(float amount) => _scroll = Math.Clamp(_scroll - amount * RowHeight, 0, MaxScroll);

    public void Dismiss() => _owner.PopupClosed(this);

    public void Draw(UiDrawContext context)
    {
        context.Scale = Scale;
        var theme = context.Theme;
        var box = Box(context.Painter.ScreenHeight);
        var radius = context.Px(theme.ControlRadius);
        context.Shadow(box, radius, 12);
        context.Panel(box, theme.Panel.WithAlpha(250), radius, theme.Accent.Fade(0.55f));
        var inner = box.Inset(Pad);
        context.PushClip(inner);
        var hover = RowAt(context.Ui.Pointer, box);
        for (var i = 0; i < _owner.Options.Count; i++)
        {
            var row = new ScreenRect(inner.X, inner.Y + i * RowHeight - _scroll, inner.Width, RowHeight);
            // Skips rows wholly outside the view; the clip trims those partly inside.
            if (row.Bottom < inner.Y || row.Y > inner.Bottom) continue;
            var selected = i == _owner.Value;
            if (selected) context.Painter.FillRect(row, theme.RowSelected, radius * 0.7f);
            else if (i == hover) context.Painter.FillRect(row, theme.RowHover, radius * 0.7f);
            var check = context.Px(16);
            var textBox = new ScreenRect(row.X + context.Px(10) + check + context.Px(6), row.Y, row.Width - check - context.Px(26), row.Height);
            if (selected) context.Icon(UiIcon.Check, new ScreenRect(row.X + context.Px(8), row.Y + (row.Height - check) / 2, check, check), theme.Accent);
            context.Text(_owner.Options[i], textBox, FontFace.Body, _owner.FontSize, selected ? theme.AccentBright : theme.Text);
        }
        context.PopClip();
        if (MaxScroll > 0)
        {
            var track = new ScreenRect(box.Right - context.Px(6), inner.Y, context.Px(3), inner.Height);
            // With 20 options, 5 visible and a 200 px track, the thumb is 50 px; the minimum keeps
            // it visible in very long lists.
            var thumbH = MathF.Max(context.Px(18), track.Height * VisibleRows / _owner.Options.Count);
            var thumbY = track.Y + (track.Height - thumbH) * (_scroll / MaxScroll);
            context.Painter.FillRect(new ScreenRect(track.X, thumbY, track.Width, thumbH), theme.ScrollThumb, track.Width / 2);
        }
    }
}
