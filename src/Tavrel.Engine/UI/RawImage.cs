using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shows a texture (a preview of an atlas, a portrait) in its rectangle, tinted by
/// <see cref="color"/>; <see cref="uvRect"/> picks the part shown (v from the bottom row).
/// Without a texture it draws nothing.
/// </summary>
public sealed class RawImage : UiElement
{
    /// <summary>The texture shown, or null.</summary>
    public Texture2D? texture;
    /// <summary>The part of the texture shown, in 0..1 texture space.</summary>
    public ScreenRect uvRect = new(0, 0, 1, 1);
    /// <summary>The tint multiplied with the texture.</summary>
    public Color32 color = new(255, 255, 255, 255);
    /// <summary>Whether the picture keeps its proportions inside the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Whether the pointer stops at this image.</summary>
    public bool raycastTarget = true;

    /// <summary>The texture shown, or null.</summary>
    public Texture2D? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <inheritdoc />
    protected internal override bool IsRaycastTarget => raycastTarget;

    /// <inheritdoc />
    protected internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        if (texture == null || rect.Width <= 0 || rect.Height <= 0) return;
        context.Painter.DrawTexture(texture, preserveAspect ? Fit(rect) : rect, uvRect, color);
    }

    private ScreenRect Fit(ScreenRect rect)
    {
        var aspect = texture!.Width * uvRect.Width / MathF.Max(1e-6f, texture.Height * uvRect.Height);
        var w = MathF.Min(rect.Width, rect.Height * aspect);
        var h = w / aspect;
        return new ScreenRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }
}
