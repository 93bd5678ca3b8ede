using Engine.Rendering;

namespace Tavrel;

// The texture manager's side of presets: what a save captures and the restore of a saved look.
public partial class TextureManager : IPresetTextureManager
{
    /// <summary>
    /// The current character's config, whose robe renderers a restore switches on. The
    /// config manager provides it (tests may give another); none leaves the robes as they are.
    /// </summary>
    internal Func<Config?> CurrentConfig { get; set; } = () => ConfigManager.Instance?.Config;

    /// <summary>Every slot of the current character with its choice, in slot order.</summary>
    public IEnumerable<TextureSlotChoice> GetTextureSlots()
        => currentCharacterTextures.Select(e => new TextureSlotChoice(e.Key, e.Value.SelectedTexture, e.Value.SelectedColor)).ToList();

    /// <summary>
    /// Restores saved slot choices onto the current character and shows the stored skin
    /// atlas as it was saved, without a merge: the next edit recomposes the atlas. Slot
    /// types the character lacks are passed over. The cloak gets its saved variant; worn
    /// cloak and robes are switched on, and nothing is switched off.
    /// </summary>
    public void LoadTexture(Texture2D? texture, Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe)
    {
        var config = CurrentConfig();
        var shortRobes = config?.GetShortRobeMeshes() ?? Array.Empty<SkinnedMeshRenderer?>();
        var longRobes = config?.GetLongRobeMeshes() ?? Array.Empty<SkinnedMeshRenderer?>();

        foreach (var (type, info) in textureInfo)
        {
            if (!currentCharacterTextures.TryGetValue(type, out var slot)) continue;
            slot.SelectedTexture = info.selectedTexture;
            slot.SelectedColor = info.selectedColor;
        }
        mergedTexture = texture;
        // A character without a cloak layer has nothing to restore there.
        if (currentCharacterTextures.TryGetValue(TextureType.Cloak, out var cloak)) cloak.SelectedTexture = cloakTexture;
        UpdateModelRenderers();
        StartTask(UpdateCloakTexture());

        if (cloakTexture != 0) ShowAll(cloakRenderers);
        if (equipShortRobe) ShowAll(shortRobes);
        if (equipLongRobe) ShowAll(longRobes);
    }

    private static void ShowAll(IEnumerable<SkinnedMeshRenderer?> renderers)
    {
        foreach (var renderer in renderers) renderer?.SceneObject.SetActive(true);
    }
}
