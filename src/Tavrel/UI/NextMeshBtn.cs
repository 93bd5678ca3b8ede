namespace Tavrel;

/// <summary>Steps every armour slot of the group to its next mesh.</summary>
public class NextMeshBtn : MeshTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => MeshManager.Instance?.OnNextMesh(types);
}
