namespace Tavrel;

/// <summary>Steps every effect slot of the group to its previous effect.</summary>
public class PrevFXBtn : FXTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => MeshManager.Instance?.OnPrevFX(types);
}
