namespace Tavrel;

/// <summary>A cloth button that puts the group back to its first variant and colour, then shows and hides its cloth kinds.</summary>
public class ClearSkinMeshBtn : ChangeSkinMeshBtn
{
    /// <inheritdoc />
    protected override void ChangeSkinTexture() => TextureManager.Instance?.OnClear(types);
}
