namespace Tavrel;

/// <summary>Steps every armour slot of the group to its previous mesh.</summary>
public class PrevMeshBtn : MeshTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => MeshManager.Instance?.OnPrevMesh(types);
}
