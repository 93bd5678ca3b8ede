namespace Engine.Rendering;

/// <summary>Where a window lies on the desktop: its top-left corner and its size, in screen coordinates.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
