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

    /// <inheritdoc />
    public string CharacterRace => characterRace;

    /// <summary>
    /// Restores saved slot choices onto the current character and shows the stored skin
    /// atlas as it was saved, without a merge: the next edit recomposes the atlas. Slot
    /// types the character lacks are passed over. The cloak gets its saved variant; worn
    /// cloak and robes are switched on, and nothing is switched off.
    /// </summary>
    public void LoadTexture(Texture2D? texture, Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe)
    {
        RestoreChoices(textureInfo, cloakTexture);
        mergedTexture = texture;
        UpdateModelRenderers();
        ShowWorn(cloakTexture, equipShortRobe, equipLongRobe);
    }

    /// <summary>
    /// Restores saved slot choices as <see cref="LoadTexture"/> does, then merges the skin
    /// atlas from them (every layer, waited for as any merge waits), for a preset whose stored
    /// atlas cannot be shown. The atlas on the character stays until the merge replaces it,
    /// as after any edit.
    /// </summary>
    public void RecomposeTexture(Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe)
    {
        RestoreChoices(textureInfo, cloakTexture);
        ShowWorn(cloakTexture, equipShortRobe, equipLongRobe);
        mergeTypes.AddRange(currentCharacterTextures.Keys);
        StopMerge();
        StartMerge();
    }

    private void RestoreChoices(Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture)
    {
        foreach (var (type, info) in textureInfo)
        {
            if (!currentCharacterTextures.TryGetValue(type, out var slot)) continue;
            slot.SelectedTexture = info.selectedTexture;
            slot.SelectedColor = info.selectedColor;
        }
        // A character without a cloak layer has nothing to restore there.
        if (currentCharacterTextures.TryGetValue(TextureType.Cloak, out var cloak)) cloak.SelectedTexture = cloakTexture;
    }

    private void ShowWorn(int cloakTexture, bool equipShortRobe, bool equipLongRobe)
    {
        var config = CurrentConfig();
        StartTask(UpdateCloakTexture());
        if (cloakTexture != 0) ShowAll(cloakRenderers);
        if (equipShortRobe) ShowAll(config?.GetShortRobeMeshes() ?? Array.Empty<SkinnedMeshRenderer?>());
        if (equipLongRobe) ShowAll(config?.GetLongRobeMeshes() ?? Array.Empty<SkinnedMeshRenderer?>());
    }

    private static void ShowAll(IEnumerable<SkinnedMeshRenderer?> renderers)
    {
        foreach (var renderer in renderers) renderer?.SceneObject.SetActive(true);
    }
}
