namespace Engine.Backend;

/// <summary>How the window host opens its window.</summary>
public sealed class WindowOptions
{
    /// <summary>The title bar text.</summary>
    public string Title { get; init; } = "Tavrel";

    /// <summary>The width in pixels when opened.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>The height in pixels when opened.</summary>
    public int Height { get; init; } = 720;

    /// <summary>
    /// Where the window's top-left corner goes on the desktop; null leaves it to the system.
    /// A place that would put the window off every monitor is not used.
    /// </summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Whether the user may resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Four samples per pixel for smooth edges.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Waits for the display's refresh when presenting.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Caps the frame rate when above 0 (useful where vsync is not honoured).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Whether Esc closes the window.</summary>
    public bool EscapeCloses { get; init; } = true;
}
