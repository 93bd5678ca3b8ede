using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor scene's armour part: the mesh manager (blocks of 512 × 512 pixels in its
/// 2048 × 2048 armour atlas) and the small armour-atlas preview beside the skin-atlas one.
/// </summary>
public static class EditorMeshSetup
{
    /// <summary>
    /// Adds the mesh manager on its own object, with the body drawn without the skin its worn
    /// pieces cover (<see cref="Tavrel.Mesh.CoveredSkin"/>). With a <paramref name="previewParent"/> (a UI
    /// object under the editor canvas) the atlas preview is added there too.
    /// </summary>
    public static MeshManager AddMeshManager(Transform? previewParent)
    {
        var preview = previewParent != null ? AddArmourPreview(previewParent) : null;
        var host = new SceneObject("MeshManager");
        host.AddComponent<Tavrel.Mesh.CoveredSkin>();
        return host.AddComponent<MeshManager>(m =>
        {
            m.meshTextureWidth = 512;
            m.meshTexturHeight = 512;
            m.armorRawImage = preview;
        });
    }

    /// <summary>The armour-atlas preview: a square raw image right of the skin-atlas preview, hidden while nothing is worn.</summary>
    public static RawImage AddArmourPreview(Transform parent)
    {
        var frame = new SceneObject("ArmourAtlasPreview");
        frame.Transform.SetParent(parent);
        var image = frame.AddComponent<RawImage>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var size = EditorTextureSetup.PreviewSize;
        image.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(EditorTextureSetup.PreviewLeft + size + 12, -16), new Vector2(size, size));
        image.Enabled = false;
        return image;
    }
}
