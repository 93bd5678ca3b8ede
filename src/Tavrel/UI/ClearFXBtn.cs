namespace Tavrel;

/// <summary>Empties every effect slot of the group.</summary>
public class ClearFXBtn : FXTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => MeshManager.Instance?.OnClearFX(types);
}
