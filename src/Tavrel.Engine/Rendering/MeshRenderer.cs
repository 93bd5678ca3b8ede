namespace Engine.Rendering;

/// <summary>Draws a rigid mesh with its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw.</summary>
    public Mesh? Mesh { get; set; }
}
