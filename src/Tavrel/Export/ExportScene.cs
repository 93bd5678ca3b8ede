namespace Tavrel;

/// <summary>
/// Everything an export of one character writes, taken on the frame thread in one go
/// (<see cref="CharacterCapture"/>) and turned into a file off it (<see cref="GlbWriter"/>).
/// </summary>
/// <param name="Name">The character's name in the file.</param>
/// <param name="Nodes">The nodes, parents before children; node 0 is the character's root.</param>
/// <param name="Parts">The drawn meshes.</param>
/// <param name="Materials">The materials the parts use.</param>
/// <param name="Images">The textures the materials use.</param>
/// <param name="Animations">The animations.</param>
public sealed record ExportScene(
    string Name,
    IReadOnlyList<ExportNode> Nodes,
    IReadOnlyList<ExportPart> Parts,
    IReadOnlyList<ExportMaterial> Materials,
    IReadOnlyList<ExportImage> Images,
    IReadOnlyList<ExportAnimation> Animations)
{
    /// <summary>Vertices of every part together.</summary>
    public int VertexCount => Parts.Sum(p => p.Mesh.Vertices.Length);

    /// <summary>Triangles of every part together.</summary>
    public int TriangleCount => Parts.Sum(p => p.Mesh.TriangleCount);
}
