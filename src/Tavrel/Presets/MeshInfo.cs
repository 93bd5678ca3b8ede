namespace Tavrel;

/// <summary>The saved choice of one armour or effect slot.</summary>
[Serializable]
public class MeshInfo
{
    /// <summary>Index of the worn mesh in the slot; −1 for none.</summary>
    public int selectedMesh;

    /// <summary>
    /// Texture variant of the worn mesh's texture slot (of mesh 0 when none is worn);
    /// always 0 for an effect slot.
    /// </summary>
    public int selectedTexture;
}
