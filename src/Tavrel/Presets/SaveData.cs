using System.Runtime.Serialization;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// A preset's record: the choice made in every armour, effect and skin-texture slot of the
/// current character, and the cloth flags. Serialised member by member under the keys of
/// its fields; <see cref="SaveDataFormat"/> reads and writes the record file.
/// </summary>
[Serializable]
public class SaveData : ISerializable
{
    /// <summary>One entry per armour slot of the character.</summary>
    public Dictionary<MeshType, MeshInfo>? meshes;

    /// <summary>One entry per effect slot of the character.</summary>
    public Dictionary<FXType, MeshInfo>? fxMeshes;

    /// <summary>One entry per skin-texture slot of the character.</summary>
    public Dictionary<TextureType, TextureInfo>? textures;

    /// <summary>The long robe is worn (its slot is not on variant 0).</summary>
    public bool equipLongRobe;

    /// <summary>The short robe is worn (its slot is not on variant 0).</summary>
    public bool equipShortRobe;

    /// <summary>Variant of the cloak slot; 0 means no cloak.</summary>
    public int selectedCloak;

    /// <summary>An empty record.</summary>
    public SaveData() { }

    /// <summary>Reads the six members by key (the binary formatter's counterpart of <see cref="GetObjectData"/>).</summary>
    protected SaveData(SerializationInfo info, StreamingContext context)
    {
        meshes = (Dictionary<MeshType, MeshInfo>?)info.GetValue(SaveDataFormat.Meshes, typeof(Dictionary<MeshType, MeshInfo>));
        fxMeshes = (Dictionary<FXType, MeshInfo>?)info.GetValue(SaveDataFormat.FxMeshes, typeof(Dictionary<FXType, MeshInfo>));
        textures = (Dictionary<TextureType, TextureInfo>?)info.GetValue(SaveDataFormat.Textures, typeof(Dictionary<TextureType, TextureInfo>));
        equipLongRobe = info.GetBoolean(SaveDataFormat.EquipLongRobe);
        equipShortRobe = info.GetBoolean(SaveDataFormat.EquipShortRobe);
        selectedCloak = info.GetInt32(SaveDataFormat.SelectedCloak);
    }

    /// <summary>Adds the six members under their keys, in field order.</summary>
    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        info.AddValue(SaveDataFormat.Meshes, meshes);
        info.AddValue(SaveDataFormat.FxMeshes, fxMeshes);
        info.AddValue(SaveDataFormat.Textures, textures);
        info.AddValue(SaveDataFormat.EquipLongRobe, equipLongRobe);
        info.AddValue(SaveDataFormat.EquipShortRobe, equipShortRobe);
        info.AddValue(SaveDataFormat.SelectedCloak, selectedCloak);
    }

    /// <summary>
    /// Fills the record from the scene's texture and mesh managers; false, with an error line
    /// and the record left as it was, when either is missing.
    /// </summary>
    public bool InitData()
    {
        if (TextureManager.Instance is not { } textureManager || MeshManager.Instance is not { } meshManager)
        {
            Log.Error("A preset record cannot be captured: the texture or the mesh manager is missing.");
            return false;
        }
        InitData(textureManager, meshManager);
        return true;
    }

    /// <summary>
    /// Fills the record from the managers' current state, keeping their slot orders. A
    /// character without robe or cloak slots saves them as not worn.
    /// </summary>
    public void InitData(IPresetTextureManager textureManager, IPresetMeshManager meshManager)
    {
        meshes = new Dictionary<MeshType, MeshInfo>();
        fxMeshes = new Dictionary<FXType, MeshInfo>();
        textures = new Dictionary<TextureType, TextureInfo>();
        foreach (var slot in meshManager.GetMeshes())
            meshes[slot.Type] = new MeshInfo { selectedMesh = slot.SelectedMesh, selectedTexture = slot.SelectedTexture };
        foreach (var slot in meshManager.GetFxMeshes())
            fxMeshes[slot.Type] = new MeshInfo { selectedMesh = slot.SelectedMesh, selectedTexture = 0 };
        foreach (var slot in textureManager.GetTextureSlots())
            textures[slot.Type] = new TextureInfo { selectedTexture = slot.SelectedTexture, selectedColor = slot.SelectedColor };

        equipLongRobe = VariantOf(TextureType.RobeLong) != 0;
        equipShortRobe = VariantOf(TextureType.RobeShort) != 0;
        selectedCloak = VariantOf(TextureType.Cloak);
    }

    private int VariantOf(TextureType type) => textures != null && textures.TryGetValue(type, out var info) ? info.selectedTexture : 0;
}
