using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shows a texture (a preview of an atlas, a portrait) in its rectangle, tinted by
/// <see cref="Color"/>; <see cref="UvRect"/> picks the part shown (v from the bottom row).
/// Without a texture it draws nothing.
/// </summary>
public sealed class RawImage : UiElement
{
    /// <summary>The texture shown, or null.</summary>
    public Texture2D? Texture { get; set; }
    /// <summary>The part of the texture shown, in 0..1 texture space.</summary>
    public ScreenRect UvRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>The tint multiplied with the texture.</summary>
    public Color32 Color { get; set; } = new(255, 255, 255, 255);
    /// <summary>Whether the picture keeps its proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Whether the pointer stops at this image.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => RaycastTarget;

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        if (Texture == null || rect.Width <= 0 || rect.Height <= 0) return;
        context.Painter.DrawTexture(Texture, PreserveAspect ? Fit(rect) : rect, UvRect, Color);
    }

    private ScreenRect Fit(ScreenRect rect)
    {
        var aspect = Texture!.Width * UvRect.Width / MathF.Max(1e-6f, Texture.Height * UvRect.Height);
        var w = MathF.Min(rect.Width, rect.Height * aspect);
        var h = w / aspect;
        return new ScreenRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }
}
