namespace Engine.Rendering;

/// <summary>A copy of an asset held by the graphics backend (a texture or a vertex buffer).</summary>
internal interface IGpuResource
{
    /// <summary>Frees the GPU object; the asset is uploaded again when next drawn.</summary>
    void Free();
}
