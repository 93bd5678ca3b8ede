using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bones: each vertex follows its weighted bones, bone i's
/// matrix being <c>Mesh.BindPoses[i] × Bones[i].LocalToWorld</c>.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The mesh to draw; its bind poses match <see cref="Bones"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The bones in the order of the mesh's bone indices.</summary>
    public Transform[] Bones { get; set; } = Array.Empty<Transform>();

    /// <summary>The bone the mesh is bound below (the skeleton's hips or root).</summary>
    public Transform? RootBone { get; set; }
}
