using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.App.Developer;

/// <summary>
/// Draws each worn armour piece of the current character with the texture its slot chose
/// (the 512 × 512 image the atlas block is copied from) over the whole of it, instead of its
/// block of the armour atlas: the picture a correctly mapped atlas must give, made without
/// the atlas. Runs after the frame's atlas builds, so it has the last word.
/// </summary>
public sealed class OwnArmourTextures : Behaviour
{
    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (MeshManager.Instance is not { IsReady: true } meshes) return;
        foreach (var slot in meshes.GetMeshes())
        {
            if (slot.GetMesh() is not { } worn || slot.Texture?.Current is not { } own) continue;
            // Drawn for good here, not just until the atlas replaces it: with mipmaps, as the atlas is.
            if (!own.MipMaps)
            {
                own.MipMaps = true;
                own.Apply();
            }
            foreach (var renderer in worn.GetComponentsInChildren<Renderer>())
            {
                if (renderer.Material is not { } material) continue;
                material.MainTexture = own;
                renderer.TextureRect = Renderer.WholeTexture;
            }
        }
    }
}
