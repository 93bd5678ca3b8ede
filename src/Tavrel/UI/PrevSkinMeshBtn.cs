namespace Tavrel;

/// <summary>A cloth button that steps the group to its previous texture variant, then shows and hides its cloth kinds.</summary>
public class PrevSkinMeshBtn : ChangeSkinMeshBtn
{
    /// <inheritdoc />
    protected override void ChangeSkinTexture() => TextureManager.Instance?.OnPrevTexture(types, clearTypes);
}
