namespace Tavrel;

/// <summary>Puts the group's texture slots back to their first colour.</summary>
public class ClearColorBtn : TextureTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => TextureManager.Instance?.OnResetColor(types);
}
