namespace Tavrel;

/// <summary>Puts the group's texture slots back to their first variant (colours stay).</summary>
public class ClearTextureBtn : TextureTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => TextureManager.Instance?.OnResetTexure(types);
}
