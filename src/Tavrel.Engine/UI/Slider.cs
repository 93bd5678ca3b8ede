using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a filled track,
/// with a knob the user drags while <see cref="Interactable"/>. With <see cref="ShowHandle"/>
/// off and not interactable it is a progress bar (the loading panel's).
/// </summary>
public sealed class Slider : UiElement
{
    private float _value;

    /// <summary>The lowest value.</summary>
    public float MinValue { get; set; }
    /// <summary>The highest value.</summary>
    public float MaxValue { get; set; } = 1f;
    /// <summary>Whether the knob is drawn.</summary>
    public bool ShowHandle { get; set; } = true;

    /// <summary>Whether the user can drag the value.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes.</summary>
    public event EventHandler<float>? OnValueChanged;

    /// <summary>The value, kept within the range; a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == _value) return;
            _value = clamped;
            OnValueChanged?.Invoke(this, _value);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    /// <summary>Makes this slider a progress bar: no knob, not draggable.</summary>
    public Slider AsProgressBar()
    {
        ShowHandle = false;
        Interactable = false;
        return this;
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) return _value;
        return MaxValue > MinValue ? Math.Clamp(v, MinValue, MaxValue) : MinValue;
    }

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => true;

    internal override bool HandlesPress => Interactable;
    internal override bool HandlesDrag => Interactable;

    internal override void OnPress(UiPointer pointer) => SetFromPointer(pointer.Position);
    internal override void OnDrag(UiPointer pointer) => SetFromPointer(pointer.Position);

    private void SetFromPointer(Vector2 point)
    {
        if (!Interactable) return;
        var track = Track(ScreenRect, Rect.Scale);
        NormalizedValue = track.Width > 0 ? (point.X - track.X) / track.Width : 0f;
    }

    // The travel of the knob's centre: the rectangle less half a knob at each end.
    private ScreenRect Track(ScreenRect rect, float scale)
    {
        var inset = ShowHandle ? HandleRadius(rect, scale) : 0;
        return new ScreenRect(rect.X + inset, rect.Y, MathF.Max(0, rect.Width - 2 * inset), rect.Height);
    }

    private static float HandleRadius(ScreenRect rect, float scale) => MathF.Min(rect.Height / 2, 9 * scale);

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        var theme = context.Theme;
        var barHeight = ShowHandle ? MathF.Min(rect.Height, context.Px(6)) : MathF.Min(rect.Height, context.Px(12));
        var bar = new ScreenRect(rect.X, rect.Y + (rect.Height - barHeight) / 2, rect.Width, barHeight);
        context.Panel(bar, theme.Field, barHeight / 2, theme.FieldBorder);
        var fraction = NormalizedValue;
        var track = Track(rect, context.Scale);
        var fillRight = ShowHandle ? track.X + track.Width * fraction : bar.X + bar.Width * fraction;
        if (fillRight > bar.X + 0.5f)
        {
            var fill = new ScreenRect(bar.X, bar.Y, fillRight - bar.X, bar.Height);
            var accent = Interactable || !ShowHandle ? theme.Accent : theme.TextDisabled;
            context.Painter.FillRect(fill, accent, MathF.Min(barHeight / 2, fill.Width / 2));
            var gloss = new ScreenRect(fill.X, fill.Y, fill.Width, fill.Height * 0.45f).Inset(MathF.Min(fill.Width / 2, barHeight / 3), 0);
            if (gloss.Width > 0) context.Painter.FillRect(gloss, UiColors.Hex(0xFFFFFF30), gloss.Height / 2);
        }
        if (!ShowHandle) return;
        var r = HandleRadius(rect, context.Scale);
        var centre = new Vector2(fillRight, rect.Y + rect.Height / 2);
        var knob = new ScreenRect(centre.X - r, centre.Y - r, 2 * r, 2 * r);
        context.Shadow(knob, r, 4);
        var hot = Interactable && (context.IsHovered(SceneObject) || context.IsPressed(SceneObject));
        context.Painter.FillRect(knob, Interactable ? theme.Handle : theme.TextDisabled, r);
        if (hot) context.Painter.StrokeRect(knob.Inset(-context.Px(2)), theme.Accent.Fade(0.8f), r + context.Px(2), context.Px(2));
    }
}
