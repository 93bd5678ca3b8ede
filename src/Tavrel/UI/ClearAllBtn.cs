using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Strips the current character back to a bare look: textures first, then, once the cleared
/// skin atlas is merged, armour, effects and the chosen cloth renderers.
/// </summary>
public class ClearAllBtn : Behaviour, IPointerClickHandler
{
    /// <summary>Cloth kinds to hide (scene data).</summary>
    [EnumFlag]
    public SkinMeshType skinedMeshesMask;

    /// <summary>Texture slots to put back to variant and colour 0 (scene data).</summary>
    [EnumFlag]
    public TextureType textureMask;

    /// <summary>Effect slots to empty (scene data).</summary>
    [EnumFlag]
    public FXType fxMask;

    /// <summary>Armour slots to empty (scene data).</summary>
    [EnumFlag]
    public MeshType meshMask;

    /// <summary>The single types of <see cref="textureMask"/>; built at start.</summary>
    public TextureType[] textures = Array.Empty<TextureType>();

    /// <summary>The single types of <see cref="fxMask"/>; built at start.</summary>
    public FXType[] fxMeshes = Array.Empty<FXType>();

    /// <summary>The single types of <see cref="meshMask"/>; built at start.</summary>
    public MeshType[] meshes = Array.Empty<MeshType>();

    /// <summary>The current character's renderers of the kinds in the cloth mask; null before the first switch.</summary>
    public SkinnedMeshRenderer?[]? skinMeshes;

    /// <summary>Rows whose slots the clear leaves alone (scene data; none when not set).</summary>
    public RowLocks? locks;

    /// <inheritdoc />
    protected override void OnStart()
    {
        PrepareTextureTypes();
        PrepareMeshTypes();
        PrepareFXTypes();
        if (ConfigManager.Instance is { } configs) configs.OnChangeCharacter += PrepareSkinMeshTypes;
    }

    /// <summary>Builds <see cref="textures"/>.</summary>
    public void PrepareTextureTypes() => textures = EnumMask.Expand(textureMask);

    /// <summary>Builds <see cref="meshes"/>.</summary>
    public void PrepareMeshTypes() => meshes = EnumMask.Expand(meshMask);

    /// <summary>Builds <see cref="fxMeshes"/>.</summary>
    public void PrepareFXTypes() => fxMeshes = EnumMask.Expand(fxMask);

    /// <summary>After a character switch: gathers the new character's renderers of the cloth kinds to hide.</summary>
    public void PrepareSkinMeshTypes(object? sender, EventArgs e)
    {
        if (ConfigManager.Instance?.Config is not { } config) return;
        var found = new List<SkinnedMeshRenderer?>();
        foreach (var kind in EnumMask.Expand(skinedMeshesMask))
        {
            found.AddRange(kind switch
            {
                SkinMeshType.RobeShort => config.GetShortRobeMeshes(),
                SkinMeshType.RobeLong => config.GetLongRobeMeshes(),
                SkinMeshType.Cloak => config.GetCloakMesshes(),
                _ => Array.Empty<SkinnedMeshRenderer?>(),
            });
        }
        skinMeshes = found.ToArray();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => EditorActionQueue.Route(ClickName.Of(this), ClearAll);

    private void ClearAll()
    {
        var manager = TextureManager.Instance;
        var free = locks?.Free(textures) ?? textures;
        if (free.Length == 0 || manager == null)
        {
            ResetMeshes();
            return;
        }
        // Attached before the clear: a merge whose layers are all cached ends within the call.
        manager.OnTextureChanged += ResetMeshes;
        manager.OnClear(free);
    }

    /// <summary>Runs the rest of the clear once, at the end of the next merge.</summary>
    public void ResetMeshes(object? sender, EventArgs e)
    {
        if (TextureManager.Instance is { } manager) manager.OnTextureChanged -= ResetMeshes;
        ResetMeshes();
    }

    /// <summary>Empties the armour and effect slots and hides the cloth renderers.</summary>
    public void ResetMeshes()
    {
        if (MeshManager.Instance is { } manager)
        {
            manager.OnClearMesh(locks?.Free(meshes) ?? meshes);
            manager.OnClearFX(locks?.Free(fxMeshes) ?? fxMeshes);
        }
        if (skinMeshes == null) return;
        var kept = LockedCloth();
        foreach (var renderer in skinMeshes)
            if (renderer == null || !kept.Contains(renderer)) renderer?.SceneObject.SetActive(false);
        // A hidden cloak is taken off, so a saved look does not record it as worn.
        if ((skinedMeshesMask & SkinMeshType.Cloak) != 0 && locks?.IsLocked(SkinMeshType.Cloak) != true) TextureManager.Instance?.TakeOffCloak();
    }

    // The renderers of locked cloth rows, which the clear leaves shown or hidden as they are.
    private HashSet<SkinnedMeshRenderer> LockedCloth()
    {
        var kept = new HashSet<SkinnedMeshRenderer>();
        if (locks == null || ConfigManager.Instance?.Config is not { } config) return kept;
        if (locks.IsLocked(SkinMeshType.RobeShort)) kept.UnionWith(config.GetShortRobeMeshes().OfType<SkinnedMeshRenderer>());
        if (locks.IsLocked(SkinMeshType.RobeLong)) kept.UnionWith(config.GetLongRobeMeshes().OfType<SkinnedMeshRenderer>());
        if (locks.IsLocked(SkinMeshType.Cloak)) kept.UnionWith(config.GetCloakMesshes().OfType<SkinnedMeshRenderer>());
        return kept;
    }
}
