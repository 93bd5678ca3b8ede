using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A font-free measurer for headless runs: every character is a fixed fraction of the size
/// wide, so tests can compute where a caret or a clipped word lands.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The shared instance.</summary>
    public static ApproximateTextMeasurer Instance { get; } = new();

    /// <summary>Width of one character as a fraction of the pixel size.</summary>
    public const float CharWidthFactor = 0.5f;

    /// <inheritdoc />
    public Vector2 MeasureText(string text, FontFace face, float size) =>
        new(text.Length * size * CharWidthFactor, size);
}
