using Engine.Rendering;

namespace Tavrel;

/// <summary>Serves texture slots: their variant tables and the textures themselves.</summary>
public interface ITextureLoader
{
    /// <summary>
    /// Returns at once and loads <paramref name="paths"/> one after another; when all have
    /// loaded, calls <paramref name="callback"/> once with the textures in the order of the
    /// paths (null where an asset gave no texture) and the very array passed in. A refused
    /// request is logged and answers null for its path alone; the paths after it are still
    /// loaded.
    /// </summary>
    void LoadTexture(string[] paths, Action<Texture2D?[], string[]> callback);

    /// <summary>A hint that the caller no longer needs the textures it was given.</summary>
    void UnloadTextures();

    /// <summary>
    /// The slot's table of asset paths (row = variant, column = colour), or null when the
    /// catalogue has no entry for the slot's race and type.
    /// </summary>
    string[][]? ParseTextures(AbstractTexture texture, string? path);
}
