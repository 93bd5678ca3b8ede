using Engine.Rendering;

namespace Tavrel;

/// <summary>
/// What saving and restoring a preset needs from the mesh manager: the armour atlas, the
/// current armour and effect slot choices, and the restore operation.
/// </summary>
public interface IPresetMeshManager
{
    /// <summary>False before the first character is applied and while an armour-atlas build of an edit runs.</summary>
    bool IsReady { get; }

    /// <summary>The current armour atlas, or null when none was built yet.</summary>
    Texture2D? ArmorTexture { get; }

    /// <summary>Every armour slot of the current character, in the manager's order.</summary>
    IEnumerable<MeshSlotChoice> GetMeshes();

    /// <summary>Every effect slot of the current character, in the manager's order.</summary>
    IEnumerable<FxSlotChoice> GetFxMeshes();

    /// <summary>Puts saved armour and effect choices and the stored armour atlas (or none) back.</summary>
    void LoadMeshes(Texture2D? meshTexture, Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData);

    /// <summary>
    /// Puts saved armour and effect choices back as <see cref="LoadMeshes"/> does, but builds
    /// the armour atlas from them instead of showing a stored image; until the build ends each
    /// worn piece shows its own texture. <paramref name="colours"/>, when given, are the
    /// armour slots' colours (not part of a preset record), put on before the build.
    /// </summary>
    void RecomposeMeshes(Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData, IReadOnlyDictionary<MeshType, int>? colours = null);
}
