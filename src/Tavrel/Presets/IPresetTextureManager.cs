using Engine.Rendering;

namespace Tavrel;

/// <summary>
/// What saving and restoring a preset needs from the texture manager: the images to store,
/// the current skin-texture slot choices, and the restore operation.
/// </summary>
public interface IPresetTextureManager
{
    /// <summary>False while a skin-atlas merge runs.</summary>
    bool IsReady { get; }

    /// <summary>The current skin atlas, or null when none was merged yet.</summary>
    Texture2D? GetMergedTexture();

    /// <summary>The cloak slot's current texture, or null while it loads.</summary>
    Texture2D? GetCloakTexture();

    /// <summary>Every skin-texture slot of the current character, in the manager's order.</summary>
    IEnumerable<TextureSlotChoice> GetTextureSlots();

    /// <summary>
    /// Puts saved choices back onto the current character: the slot choices, the stored
    /// skin atlas (or none), the cloak variant, and switches worn robes and cloak on.
    /// </summary>
    void LoadTexture(Texture2D? texture, Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe);
}
