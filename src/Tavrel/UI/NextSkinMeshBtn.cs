namespace Tavrel;

/// <summary>A cloth button that steps the group to its next texture variant, then shows and hides its cloth kinds.</summary>
public class NextSkinMeshBtn : ChangeSkinMeshBtn
{
    /// <inheritdoc />
    protected override void ChangeSkinTexture() => TextureManager.Instance?.OnNextTexture(types, clearTypes);
}
