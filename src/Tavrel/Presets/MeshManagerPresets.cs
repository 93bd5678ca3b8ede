using Engine.Rendering;

namespace Tavrel;

/// <summary>The mesh manager as presets see it: its armour atlas, its slots' choices and its restore.</summary>
public sealed class MeshManagerPresets : IPresetMeshManager
{
    private readonly MeshManager _manager;

    /// <summary>Wraps a mesh manager.</summary>
    public MeshManagerPresets(MeshManager manager) => _manager = manager;

    /// <inheritdoc />
    public bool IsReady => _manager.IsReady;

    /// <inheritdoc />
    public Texture2D? ArmorTexture => _manager.armorTexture;

    /// <inheritdoc />
    public IEnumerable<MeshSlotChoice> GetMeshes()
        => _manager.GetMeshes().Select(s => new MeshSlotChoice(s.MeshType, s.SelectedMesh, s.Texture?.SelectedTexture ?? 0)).ToList();

    /// <inheritdoc />
    public IEnumerable<FxSlotChoice> GetFxMeshes()
        => _manager.GetFxMeshes().Select(s => new FxSlotChoice(s.FxType, s.SelectedMesh)).ToList();

    /// <inheritdoc />
    public void LoadMeshes(Texture2D? meshTexture, Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData)
        => _manager.LoadMeshes(meshTexture, meshData, fxMeshData);
}
