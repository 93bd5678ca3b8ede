using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A painter that draws nothing and records every call, for headless tests of what the UI
/// shows. Text is measured with <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public sealed class RecordingPainter : IUiPainter
{
    private ScreenRect? _clip;

    /// <summary>Creates a painter for a screen size.</summary>
    public RecordingPainter(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <inheritdoc />
    public int ScreenWidth { get; set; }
    /// <inheritdoc />
    public int ScreenHeight { get; set; }

    /// <summary>Every call since the last <see cref="Clear"/>, in order.</summary>
    public List<PaintCommand> Commands { get; } = new();

    /// <summary>The texts drawn, in order.</summary>
    public IEnumerable<PaintCommand> Texts => Commands.Where(c => c.Kind == "text");

    /// <summary>Forgets the recorded calls (the clip is lifted too).</summary>
    public void Clear()
    {
        Commands.Clear();
        _clip = null;
    }

    /// <summary>True when some visible text command drew exactly this text.</summary>
    public bool ShowsText(string text) => Texts.Any(t => t.Text == text && t.Visible);

    /// <inheritdoc />
    public Vector2 MeasureText(string text, FontFace face, float size) =>
        ApproximateTextMeasurer.Instance.MeasureText(text, face, size);

    /// <inheritdoc />
    public void FillRect(ScreenRect rect, Color32 color, float radius = 0) => Add("rect", rect, color);

    /// <inheritdoc />
    public void FillGradient(ScreenRect rect, Color32 top, Color32 bottom) => Add("gradient", rect, top);

    /// <inheritdoc />
    public void StrokeRect(ScreenRect rect, Color32 color, float radius, float thickness) => Add("stroke", rect, color);

    /// <inheritdoc />
    public void DrawShadow(ScreenRect rect, float radius, float spread, Color32 color) => Add("shadow", rect.Inset(-spread), color);

    /// <inheritdoc />
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) =>
        Add("triangle", ScreenRect.FromCorners(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c))), color);

    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) =>
        Add("line", ScreenRect.FromCorners(Vector2.Min(from, to), Vector2.Max(from, to)), color);

    /// <inheritdoc />
    public void DrawText(string text, Vector2 position, FontFace face, float size, Color32 color)
    {
        var measured = MeasureText(text, face, size);
        Commands.Add(new PaintCommand("text", new ScreenRect(position.X, position.Y, measured.X, measured.Y), color, text, _clip));
    }

    /// <inheritdoc />
    public void DrawTexture(Texture2D texture, ScreenRect dest, ScreenRect uv, Color32 tint) =>
        Commands.Add(new PaintCommand("texture", dest, tint, null, _clip, texture));

    /// <inheritdoc />
    public void SetClip(ScreenRect? clip) => _clip = clip;

    /// <summary>Counts the frames finished.</summary>
    public int Flushes { get; private set; }

    /// <inheritdoc />
    public void Flush() => Flushes++;

    private void Add(string kind, ScreenRect rect, Color32 color) => Commands.Add(new PaintCommand(kind, rect, color, null, _clip));
}
