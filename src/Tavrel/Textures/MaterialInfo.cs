using Engine.Rendering;

namespace Tavrel;

/// <summary>One shader family the scene offers, with its body, armour and cloak materials.</summary>
[Serializable]
public sealed class MaterialInfo
{
    /// <summary>The family this entry serves.</summary>
    public TextureShaderType shader;

    /// <summary>Given to the body and robe renderers; its main texture is the skin atlas.</summary>
    public Material? material;

    /// <summary>Given to the armour meshes; its main texture is the armour atlas.</summary>
    public Material? meshMaterial;

    /// <summary>Given to the cloak renderers; its main texture is the cloak texture.</summary>
    public Material? cloakMaterial;
}
