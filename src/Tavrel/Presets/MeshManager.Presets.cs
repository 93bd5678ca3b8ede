using Engine.Rendering;

namespace Tavrel;

// The mesh manager's side of presets: the armour atlas and slot choices a save captures;
// the restore itself is the manager's LoadMeshes (or RecomposeMeshes).
public partial class MeshManager : IPresetMeshManager
{
    /// <inheritdoc />
    /// <remarks>A build still running would replace a restored atlas when it ends, so a restore waits for it too.</remarks>
    bool IPresetMeshManager.IsReady => IsReady && buildCoroutine is not { IsDone: false };

    /// <inheritdoc />
    Texture2D? IPresetMeshManager.ArmorTexture => armorTexture;

    /// <inheritdoc />
    IEnumerable<MeshSlotChoice> IPresetMeshManager.GetMeshes()
        => GetMeshes().Select(s => new MeshSlotChoice(s.MeshType, s.SelectedMesh, s.Texture?.SelectedTexture ?? 0)).ToList();

    /// <inheritdoc />
    IEnumerable<FxSlotChoice> IPresetMeshManager.GetFxMeshes()
        => GetFxMeshes().Select(s => new FxSlotChoice(s.FxType, s.SelectedMesh)).ToList();
}
