namespace Tavrel;

/// <summary>Steps every effect slot of the group to its next effect.</summary>
public class NextFXBtn : FXTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => MeshManager.Instance?.OnNextFX(types);
}
