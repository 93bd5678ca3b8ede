using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A coloured panel with rounded corners, an optional outline and shadow. It takes the
/// pointer by default, so a click on a panel stays in the UI.
/// </summary>
public sealed class Image : UiElement
{
    /// <summary>The fill colour.</summary>
    public Color32 Color { get; set; } = Theme.Dark.Panel;
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = Theme.Dark.PanelRadius;
    /// <summary>Outline colour; fully transparent for none.</summary>
    public Color32 BorderColor { get; set; } = Theme.Dark.PanelBorder;
    /// <summary>Outline width in reference pixels.</summary>
    public float BorderWidth { get; set; } = 1;
    /// <summary>Whether a soft shadow is drawn under the panel.</summary>
    public bool Shadow { get; set; }
    /// <summary>Whether a faint light line runs along the top edge.</summary>
    public bool Highlight { get; set; } = true;
    /// <summary>Whether the pointer stops at this image.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => RaycastTarget;

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        var radius = context.Px(CornerRadius);
        if (Shadow) context.Shadow(rect, radius, 14);
        context.Panel(rect, Color, radius, BorderColor, BorderWidth);
        if (Highlight && Color.a > 0)
        {
            var inset = radius * 0.8f;
            var y = rect.Y + MathF.Max(1, context.Px(1));
            context.Painter.DrawLine(new(rect.X + inset, y), new(rect.Right - inset, y), MathF.Max(1, context.Px(1)), context.Theme.PanelHighlight);
        }
    }
}
