namespace Tavrel;

/// <summary>What the orbit camera shows: the whole character, its face, or a view of the user's own.</summary>
public enum CameraFramingKind
{
    /// <summary>The whole character, from the front of the stage.</summary>
    Whole,

    /// <summary>A close-up of the face, from in front of it.</summary>
    Face,

    /// <summary>Wherever the user turned and zoomed the camera to.</summary>
    Free,
}
