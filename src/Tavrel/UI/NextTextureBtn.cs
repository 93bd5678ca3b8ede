namespace Tavrel;

/// <summary>Steps the group's texture slots to their next variant, keeping them in step.</summary>
public class NextTextureBtn : TextureTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => TextureManager.Instance?.OnNextTexture(types, clearTypes);
}
