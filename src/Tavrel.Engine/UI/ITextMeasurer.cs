using System.Numerics;

namespace Engine.UI;

/// <summary>Measures text the way it will be drawn, so layout and caret placement agree with the pixels.</summary>
public interface ITextMeasurer
{
    /// <summary>The size in pixels of one line of text at a pixel size.</summary>
    Vector2 MeasureText(string text, FontFace face, float size);
}
