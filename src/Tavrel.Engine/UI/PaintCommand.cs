using Engine.Rendering;

namespace Engine.UI;

/// <summary>One call a <see cref="RecordingPainter"/> saw, with the clip that was in force.</summary>
/// <param name="Kind">"rect", "gradient", "stroke", "shadow", "triangle", "line", "text" or "texture".</param>
/// <param name="Rect">The rectangle drawn (for text: its position and measured size).</param>
/// <param name="Color">The colour or tint.</param>
/// <param name="Text">The text, for text commands.</param>
/// <param name="Clip">The clip rectangle in force, or null.</param>
/// <param name="Texture">The texture, for texture commands.</param>
public sealed record PaintCommand(string Kind, ScreenRect Rect, Color32 Color, string? Text, ScreenRect? Clip, Texture2D? Texture = null)
{
    /// <summary>True when the command can show pixels: it lies at least partly inside its clip.</summary>
    public bool Visible => Clip is not { } c || (c.Intersect(Rect).Width > 0 && c.Intersect(Rect).Height > 0);
}
