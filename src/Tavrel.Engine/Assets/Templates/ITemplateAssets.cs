using Engine.Rendering;

namespace Engine.Assets;

/// <summary>Where a template being read finds the meshes and textures it names (its own bundle).</summary>
internal interface ITemplateAssets
{
    /// <summary>The mesh asset of this name, or null with a reason.</summary>
    Mesh? Mesh(string name, out string? error);

    /// <summary>The texture asset of this name, or null with a reason.</summary>
    Texture2D? Texture(string name, out string? error);
}
