using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Gives the current character a random look. Textures are shuffled first, with one robe
/// choice drawn per click; when the skin atlas has been merged the drawn cloth visibility
/// is applied and armour and effects are shuffled, so armour colours can follow the new
/// texture colours.
/// </summary>
public class RandomBtn : Behaviour, IPointerClickHandler
{
    /// <summary>Cloth kinds whose renderers the button shows and hides (scene data).</summary>
    [EnumFlag("Skinned Mesh settings")]
    public SkinMeshType skinMeshTypeMask;

    /// <summary>The current character's long-robe renderers; null for a kind outside the mask.</summary>
    public SkinnedMeshRenderer?[]? longRobeMeshes;

    /// <summary>The current character's short-robe renderers; null for a kind outside the mask.</summary>
    public SkinnedMeshRenderer?[]? shortRobeMeshes;

    /// <summary>The current character's cloak renderers; null for a kind outside the mask.</summary>
    public SkinnedMeshRenderer?[]? cloakMeshes;

    /// <summary>Armour slots to shuffle (scene data).</summary>
    [EnumFlag("Mesh settings")]
    public MeshType meshTypeMask;

    /// <summary>Groups of armour slots that share one random choice (scene data).</summary>
    public TypeMask[] sameMeshes = Array.Empty<TypeMask>();

    /// <summary>The single types of <see cref="meshTypeMask"/>; built at start.</summary>
    public MeshType[] randomMesheTypes = Array.Empty<MeshType>();

    /// <summary>Entry i: the single types of <see cref="sameMeshes"/>[i]; built at start.</summary>
    public MeshType[][] sameMesheTypes = Array.Empty<MeshType[]>();

    /// <summary>Texture slots to shuffle (scene data).</summary>
    [EnumFlag("Texture settings")]
    public TextureType textureTypeMask;

    /// <summary>The single types of <see cref="textureTypeMask"/>; built at start.</summary>
    public TextureType[] randomTextureTypes = Array.Empty<TextureType>();

    /// <summary>The robe textures this click clears, or null when no robe choice was drawn.</summary>
    public TextureType[]? ignoreTextureTypes;

    /// <summary>Armour slots whose colour follows a texture colour (scene data).</summary>
    [EnumFlag("Color settings")]
    public MeshType colorMeshTypeMask;

    /// <summary>Texture slots that share one colour (scene data).</summary>
    [EnumFlag]
    public TextureType colorTextureTypeMask;

    /// <summary>The single types of <see cref="colorMeshTypeMask"/>; built at start.</summary>
    public MeshType[] sameMeshColorTypes = Array.Empty<MeshType>();

    /// <summary>The single types of <see cref="colorTextureTypeMask"/>; built at start.</summary>
    public TextureType[] sameTextureColorTypes = Array.Empty<TextureType>();

    /// <summary>Effect slots to shuffle (scene data).</summary>
    [EnumFlag("FX settings")]
    public FXType fxTypeMask;

    /// <summary>The single types of <see cref="fxTypeMask"/>; built at start.</summary>
    public FXType[] randomFxTypes = Array.Empty<FXType>();

    /// <summary>The cloth visibility drawn by the last click that drew a robe choice.</summary>
    public Action? visibleCalback;

    /// <summary>The mesh step of the last click.</summary>
    public Action? updateMeshCalback;

    /// <inheritdoc />
    protected override void OnStart()
    {
        PrepareTextureTypes();
        PrepareMeshTypes();
        PrepareFXTypes();
        PrepareSameColorTypes();
        if (ConfigManager.Instance is { } configs) configs.OnChangeCharacter += PrepareSkinMeshTypes;
    }

    /// <summary>Builds <see cref="randomTextureTypes"/>.</summary>
    public void PrepareTextureTypes() => randomTextureTypes = EnumMask.Expand(textureTypeMask);

    /// <summary>Builds <see cref="randomMesheTypes"/> and one group per entry of <see cref="sameMeshes"/>.</summary>
    public void PrepareMeshTypes()
    {
        randomMesheTypes = EnumMask.Expand(meshTypeMask);
        sameMesheTypes = sameMeshes.Select(g => EnumMask.Expand(g?.types ?? default)).ToArray();
    }

    /// <summary>Builds <see cref="randomFxTypes"/>.</summary>
    public void PrepareFXTypes() => randomFxTypes = EnumMask.Expand(fxTypeMask);

    /// <summary>Builds the two colour-sharing arrays.</summary>
    public void PrepareSameColorTypes()
    {
        sameMeshColorTypes = EnumMask.Expand(colorMeshTypeMask);
        sameTextureColorTypes = EnumMask.Expand(colorTextureTypeMask);
    }

    /// <summary>After a character switch: takes the new character's renderers of the kinds in the mask.</summary>
    public void PrepareSkinMeshTypes(object? sender, EventArgs e)
    {
        if (ConfigManager.Instance?.Config is not { } config) return;
        foreach (var kind in EnumMask.Expand(skinMeshTypeMask))
        {
            switch (kind)
            {
                case SkinMeshType.RobeShort: shortRobeMeshes = config.GetShortRobeMeshes(); break;
                case SkinMeshType.RobeLong: longRobeMeshes = config.GetLongRobeMeshes(); break;
                case SkinMeshType.Cloak: cloakMeshes = config.GetCloakMesshes(); break;
            }
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click)
    {
        var textures = TextureManager.Instance;
        if (textures != null) textures.OnTextureChanged -= TextureChangeHandler;
        updateMeshCalback = UpdateMeshes;
        if (randomTextureTypes.Length == 0 || textures == null)
        {
            updateMeshCalback();
            return;
        }
        textures.OnTextureChanged += TextureChangeHandler;
        ShuffleSkinendMesh();
        textures.OnRandom(randomTextureTypes, sameTextureColorTypes, ignoreTextureTypes);
    }

    /// <summary>
    /// Draws this click's cloth choice: whether the cloak shows, and which robe (long, short or
    /// none) is worn, with the robe textures to clear so the skin matches the shown robe.
    /// </summary>
    public void ShuffleSkinendMesh()
    {
        ignoreTextureTypes = null;
        var showCloak = Array.IndexOf(randomTextureTypes, TextureType.Cloak) >= 0 && RandomSource.Range(0, 2) == 1;
        // Without trousers in the shuffle there is no robe choice to make.
        if (Array.IndexOf(randomTextureTypes, TextureType.Pants) < 0) return;
        var robe = RandomSource.Range(0, 3);
        TextureType[] notWorn = robe switch
        {
            0 => new[] { TextureType.RobeShort },
            1 => new[] { TextureType.RobeLong },
            _ => new[] { TextureType.RobeLong, TextureType.RobeShort },
        };
        // A cloak not drawn is left out like a robe not worn: its layer goes to "no cloak"
        // (and a drawn one off it), so a saved look records the cloak that is seen.
        ignoreTextureTypes = showCloak ? notWorn : notWorn.Append(TextureType.Cloak).ToArray();
        visibleCalback = new ClothChoice(this, robe).Apply;
    }

    /// <summary>Shows or hides the scene object of every renderer; null does nothing.</summary>
    public void SetVisible(SkinnedMeshRenderer?[]? meshes, bool visible)
    {
        if (meshes == null) return;
        foreach (var renderer in meshes)
            renderer?.SceneObject.SetActive(visible);
    }

    /// <summary>Applies the drawn cloth and shuffles armour and effects once, at the end of the next merge.</summary>
    public void TextureChangeHandler(object? sender, EventArgs e)
    {
        if (TextureManager.Instance is { } textures) textures.OnTextureChanged -= TextureChangeHandler;
        visibleCalback?.Invoke();
        updateMeshCalback?.Invoke();
    }

    private void UpdateMeshes()
    {
        if (MeshManager.Instance is not { } meshes) return;
        meshes.OnRandom(randomMesheTypes, sameMesheTypes, sameTextureColorTypes.Length == 0);
        meshes.OnRandomFX(randomFxTypes);
        if (sameTextureColorTypes.Length == 0) return;
        // A character without the leading colour slot has no colour to copy; its armour keeps the shuffled colours.
        if (TextureManager.Instance?.currentCharacterTextures.TryGetValue(sameTextureColorTypes[0], out var slot) == true)
            meshes.SetMeshColor(sameMeshColorTypes, slot.SelectedColor);
    }

    // One click's cloth choice; reads the renderer arrays when it runs, so it follows a
    // character switch between the click and the end of the merge. The cloak shows exactly
    // when its layer is worn after the merge (the click's draw put it on or off), so a
    // click whose shuffle a busy merge ignored cannot leave a hidden cloak that a saved
    // look would record as worn.
    private sealed class ClothChoice(RandomBtn owner, int robe)
    {
        public void Apply()
        {
            var cloak = TextureManager.Instance?.currentCharacterTextures.GetValueOrDefault(TextureType.Cloak);
            owner.SetVisible(owner.cloakMeshes, cloak is { SelectedTexture: not 0 });
            owner.SetVisible(owner.longRobeMeshes, robe == 0);
            owner.SetVisible(owner.shortRobeMeshes, robe == 1);
        }
    }
}
