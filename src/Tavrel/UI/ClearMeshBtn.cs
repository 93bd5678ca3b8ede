namespace Tavrel;

/// <summary>Empties every armour slot of the group.</summary>
public class ClearMeshBtn : MeshTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => MeshManager.Instance?.OnClearMesh(types);
}
