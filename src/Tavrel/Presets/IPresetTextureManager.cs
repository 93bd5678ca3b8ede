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

    /// <summary>The folder name of the current character.</summary>
    string CharacterRace { get; }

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

    /// <summary>
    /// Puts saved choices back as <see cref="LoadTexture"/> does, but composes the skin atlas
    /// from them with a merge of every layer instead of showing a stored image; the atlas on
    /// the character stays until the merge puts the new one there.
    /// </summary>
    void RecomposeTexture(Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe);
}
