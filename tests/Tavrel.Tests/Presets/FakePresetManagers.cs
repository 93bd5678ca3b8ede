/*
 * Stands in for the texture and mesh managers when a save manager is tested. A test fills in the
 * settable state, a save reads it through the interface getters, and each restore is added to a
 * list of loads for the test to inspect. Restores are never applied to the state, so what a later
 * save reads is still what the test set.
 */
using Engine.Rendering;

namespace Tavrel.Tests.Presets;

/// <summary>A texture manager as presets see it: settable state, and every restore recorded.</summary>
internal sealed class FakePresetTextures : IPresetTextureManager
{
    /// <summary>
    /// Ready from the start, so a test needs no waiting unless it sets this to false.
    /// </summary>
    public bool IsReady { get; set; } = true;
    public string CharacterRace { get; set; } = "Human";
    public Texture2D? Merged { get; set; }
    public Texture2D? Cloak { get; set; }
    public List<TextureSlotChoice> Slots { get; } = new();
    /// <summary>
    /// Holds the very dictionaries and textures passed in, not copies, so later changes to them
    /// show here.
    /// </summary>
    public List<(Texture2D? Texture, Dictionary<TextureType, TextureInfo> Info, int Cloak, bool Short, bool Long)> Loads { get; } = new();

    public Texture2D? GetMergedTexture() => Merged;
    public Texture2D? GetCloakTexture() => Cloak;
    public IEnumerable<TextureSlotChoice> GetTextureSlots() => Slots;

    public void LoadTexture(Texture2D? texture, Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe)
        => Loads.Add((texture, textureInfo, cloakTexture, equipShortRobe, equipLongRobe));

    /// <summary>Recorded as a load with no texture; <see cref="Recomposed"/> counts them.</summary>
    public void RecomposeTexture(Dictionary<TextureType, TextureInfo> textureInfo, int cloakTexture, bool equipShortRobe, bool equipLongRobe)
    {
        // The count tells a recompose from a plain load without a texture, since both leave the
        // same kind of entry.
        Recomposed++;
        Loads.Add((null, textureInfo, cloakTexture, equipShortRobe, equipLongRobe));
    }

    public int Recomposed { get; private set; }
}

/// <summary>A mesh manager as presets see it: settable state, and every restore recorded.</summary>
internal sealed class FakePresetMeshes : IPresetMeshManager
{
    public bool IsReady { get; set; } = true;
    public Texture2D? ArmorTexture { get; set; }
    public List<MeshSlotChoice> Meshes { get; } = new();
    public List<FxSlotChoice> FxMeshes { get; } = new();
    public List<(Texture2D? Texture, Dictionary<MeshType, MeshInfo> Meshes, Dictionary<FXType, MeshInfo> Fx)> Loads { get; } = new();

    /// <summary>
    /// Hands out the live list, so a caller that enumerates it later sees later edits.
    /// </summary>
    public IEnumerable<MeshSlotChoice> GetMeshes() => Meshes;
    public IEnumerable<FxSlotChoice> GetFxMeshes() => FxMeshes;

    public void LoadMeshes(Texture2D? meshTexture, Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData)
        => Loads.Add((meshTexture, meshData, fxMeshData));

    /// <summary>Recorded as a load with no texture; <see cref="Recomposed"/> counts them.</summary>
    public void RecomposeMeshes(Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData, IReadOnlyDictionary<MeshType, int>? colours = null)
    {
        // The colours are not recorded, so a test cannot check them through the loads.
        Recomposed++;
        Loads.Add((null, meshData, fxMeshData));
    }

    public int Recomposed { get; private set; }
}
