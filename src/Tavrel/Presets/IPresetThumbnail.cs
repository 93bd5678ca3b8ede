using Engine.Rendering;

namespace Tavrel;

/// <summary>Takes the picture a save stores as the preset's thumbnail.</summary>
public interface IPresetThumbnail
{
    /// <summary>Takes a picture of the current character; <paramref name="done"/> gets it, or null when none can be had, on the frame thread (at once or in a later frame).</summary>
    void Take(Action<Texture2D?> done);
}
