using Engine.Rendering;

namespace Tavrel;

/// <summary>
/// A texture step that also changes which cloth renderers are shown, once the merged skin
/// texture is ready, so a cloth mesh changes together with its texture.
/// </summary>
public abstract class ChangeSkinMeshBtn : TextureTypeMaskSelector
{
    /// <summary>Cloth kinds to show after the texture change (scene data).</summary>
    public SkinMeshType[] activeMeshes = Array.Empty<SkinMeshType>();

    /// <summary>Cloth kinds to hide after the texture change (scene data).</summary>
    public SkinMeshType[] disableMeshes = Array.Empty<SkinMeshType>();

    /// <inheritdoc />
    protected override void OnClick() => ChangeMesh();

    /// <summary>Arranges the cloth change for the end of the merge, then makes the texture step.</summary>
    protected virtual void ChangeMesh()
    {
        if (TextureManager.Instance is { } textures) textures.OnTextureChanged += TextureChangeHandler;
        ChangeSkinTexture();
    }

    /// <summary>The texture step of this button.</summary>
    protected abstract void ChangeSkinTexture();

    /// <summary>Hides, then shows, the button's cloth kinds once, at the end of the next merge.</summary>
    protected void TextureChangeHandler(object? sender, EventArgs e)
    {
        if (TextureManager.Instance is { } textures) textures.OnTextureChanged -= TextureChangeHandler;
        foreach (var kind in disableMeshes) ActiveMeshes(kind, false);
        // Shown last, so a kind listed in both arrays ends up shown.
        foreach (var kind in activeMeshes) ActiveMeshes(kind, true);
    }

    /// <summary>Shows or hides the current character's renderers of one cloth kind; other values do nothing.</summary>
    public void ActiveMeshes(SkinMeshType type, bool active)
    {
        if (ConfigManager.Instance?.Config is not { } config) return;
        SkinnedMeshRenderer?[] renderers = type switch
        {
            SkinMeshType.RobeShort => config.GetShortRobeMeshes(),
            SkinMeshType.Cloak => config.GetCloakMesshes(),
            SkinMeshType.RobeLong => config.GetLongRobeMeshes(),
            _ => Array.Empty<SkinnedMeshRenderer?>(),
        };
        foreach (var renderer in renderers)
            renderer?.SceneObject.SetActive(active);
        // A hidden cloak is taken off, so a saved look does not record it as worn.
        if (type == SkinMeshType.Cloak && !active) TextureManager.Instance?.TakeOffCloak();
    }
}
