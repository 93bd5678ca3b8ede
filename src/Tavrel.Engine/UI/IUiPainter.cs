using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The drawing primitives the UI is made of, in screen pixels (origin top left, y down).
/// The window backend draws them with the GPU; <see cref="RecordingPainter"/> keeps a list
/// for headless tests. Calls come between the frame's 3D drawing and the present.
/// </summary>
public interface IUiPainter : ITextMeasurer
{
    /// <summary>The drawable area's width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>The drawable area's height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Fills a rectangle, with corners rounded by <paramref name="radius"/> pixels.</summary>
    void FillRect(ScreenRect rect, Color32 color, float radius = 0);

    /// <summary>Fills a rectangle with a vertical gradient (square corners).</summary>
    void FillGradient(ScreenRect rect, Color32 top, Color32 bottom);

    /// <summary>Draws a rectangle's outline, inside its edges.</summary>
    void StrokeRect(ScreenRect rect, Color32 color, float radius, float thickness);

    /// <summary>
    /// A soft drop shadow around a rectangle with rounded corners, fading out over about
    /// <paramref name="spread"/> pixels; drawn before the rectangle itself.
    /// </summary>
    void DrawShadow(ScreenRect rect, float radius, float spread, Color32 color);

    /// <summary>Fills a triangle given in any winding.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color);

    /// <summary>Draws a straight line of a thickness.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, FontFace face, float size, Color32 color);

    /// <summary>
    /// Draws part of a texture into a rectangle. <paramref name="uv"/> is in 0..1 texture
    /// space with v measured from the bottom row, as the texture stores its pixels.
    /// </summary>
    void DrawTexture(Texture2D texture, ScreenRect dest, ScreenRect uv, Color32 tint);

    /// <summary>Restricts later drawing to a rectangle, or lifts the restriction with null.</summary>
    void SetClip(ScreenRect? clip);

    /// <summary>Ends a frame's UI drawing: painters that queue draws put them on screen now.</summary>
    void Flush();
}
