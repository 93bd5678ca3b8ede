using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels. The window host keeps it up to date each
/// frame; headless it stays at the default window size so screen maths still works.
/// </summary>
public static class Screen
{
    /// <summary>The width in pixels.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>The height in pixels.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>The size as a vector.</summary>
    public static Vector2 Size => new(Width, Height);

    /// <summary>
    /// The window's top-left corner on the desktop, in screen coordinates, and its size there;
    /// null without a window (headless). The host keeps it up to date each frame.
    /// </summary>
    public static WindowPlacement? Window { get; private set; }

    /// <summary>Sets the window's placement (the host does this each frame).</summary>
    public static void SetWindow(WindowPlacement? placement) => Window = placement;

    /// <summary>Sets the size (the host does this when the window opens or is resized).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
