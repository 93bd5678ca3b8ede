namespace Engine.Rendering;

/// <summary>What the renderer drew in the last frame, for figures and tests.</summary>
public sealed class RenderStats
{
    /// <summary>Cameras drawn.</summary>
    public int Cameras { get; internal set; }

    /// <summary>Mesh draws issued (outline passes included).</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Triangles submitted (outline passes included).</summary>
    public long Triangles { get; internal set; }

    /// <summary>Renderers skipped because their mesh or material could not be drawn.</summary>
    public int Skipped { get; internal set; }

    /// <summary>Rigid renderers left out because they lay wholly outside their camera's view (or its masks).</summary>
    public int Culled { get; internal set; }

    internal void Reset()
    {
        Culled = 0;
        Cameras = 0;
        DrawCalls = 0;
        Triangles = 0;
        Skipped = 0;
    }
}
