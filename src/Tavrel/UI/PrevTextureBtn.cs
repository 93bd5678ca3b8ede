namespace Tavrel;

/// <summary>Steps the group's texture slots to their previous variant, keeping them in step.</summary>
public class PrevTextureBtn : TextureTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => TextureManager.Instance?.OnPrevTexture(types, clearTypes);
}
