namespace Engine.Rendering;

/// <summary>What a camera paints before it draws its objects.</summary>
public enum CameraClearMode
{
    /// <summary>A soft vertical gradient from the sky colour (top) to the horizon colour (bottom).</summary>
    Sky = 0,
    /// <summary>One flat colour.</summary>
    SolidColor = 1,
    /// <summary>Only the depth is cleared: the camera draws over what earlier cameras drew.</summary>
    DepthOnly = 2,
    /// <summary>Nothing is cleared.</summary>
    Nothing = 3,
}
