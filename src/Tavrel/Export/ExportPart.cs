using System.Numerics;
using EngineMesh = Engine.Rendering.Mesh;

namespace Tavrel;

/// <summary>
/// One drawn mesh of an export. A skinned part lists its joints (node indices in the order of
/// the mesh's bone indices) and hangs at the top of the file; a rigid part is drawn at its node.
/// </summary>
/// <param name="Name">The renderer's object name.</param>
/// <param name="Mesh">The mesh drawn (read only: meshes are shared assets).</param>
/// <param name="Material">Index among the export's materials.</param>
/// <param name="TextureRect">The part of the main texture the mesh's coordinates span (lower-left corner, size).</param>
/// <param name="Node">The node a rigid part is drawn at; −1 for a skinned part.</param>
/// <param name="Joints">For a skinned part, the node of each bone; empty for a rigid one.</param>
public sealed record ExportPart(string Name, EngineMesh Mesh, int Material, Vector4 TextureRect, int Node, int[] Joints)
{
    /// <summary>True when the part is deformed by joints.</summary>
    public bool IsSkinned => Joints.Length > 0;
}
