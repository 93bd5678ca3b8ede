using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor scene's skin-texture part: the texture manager with the four shader families
/// it offers (Unlit, Diffuse, Standard, Toon, in the order the shader selector lists them)
/// and the small skin-atlas preview at the bottom of the editor screen, beside the appearance
/// panel (shown with the developer's key F3, see <see cref="AtlasPreviewToggle"/>).
/// </summary>
public static class EditorTextureSetup
{
    /// <summary>Side of the atlas preview, in reference pixels.</summary>
    public const float PreviewSize = 160f;

    /// <summary>Left edge of the first preview: beside the appearance panel, which runs the window's height.</summary>
    public const float PreviewLeft = EditorControlsSetup.PanelMargin + EditorControlsSetup.PanelWidth + 12;

    /// <summary>
    /// Adds the texture manager on its own object. With a <paramref name="previewParent"/>
    /// (a UI object under the editor canvas) the atlas preview is added there too.
    /// </summary>
    public static TextureManager AddTextureManager(Transform? previewParent)
    {
        var preview = previewParent != null ? AddSkinPreview(previewParent) : null;
        var host = new SceneObject("TextureManager");
        return host.AddComponent<TextureManager>(m =>
        {
            m.Materials = CreateMaterials();
            m.skinRawImage = preview;
        });
    }

    /// <summary>One entry per family: body and robes, armour, and cloak (both faces drawn).</summary>
    public static MaterialInfo[] CreateMaterials() => new[]
    {
        Family(TextureShaderType.Unlit, ShaderFamily.Unlit),
        Family(TextureShaderType.Diffuse, ShaderFamily.Diffuse),
        Family(TextureShaderType.Standard, ShaderFamily.Standard),
        Family(TextureShaderType.Toon, ShaderFamily.Toon),
    };

    /// <summary>The skin-atlas preview: a square raw image at the bottom of its parent, right of the appearance panel.</summary>
    public static RawImage AddSkinPreview(Transform parent)
    {
        var frame = new SceneObject("SkinAtlasPreview");
        frame.Transform.SetParent(parent);
        var image = frame.AddComponent<RawImage>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        image.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(PreviewLeft, -16), new Vector2(PreviewSize, PreviewSize));
        return image;
    }

    private static MaterialInfo Family(TextureShaderType shader, ShaderFamily family) => new()
    {
        shader = shader,
        material = new Material(family, shader + " body"),
        meshMaterial = new Material(family, shader + " armour"),
        cloakMaterial = new Material(family, shader + " cloak") { DoubleSided = true },
    };
}
