using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>What to bake a <see cref="NavMesh"/> from and for which agent size.</summary>
public sealed class NavMeshBakeSettings
{
    /// <summary>Corner of the baked area with the smallest X and Z; its Y is the lowest ground looked for.</summary>
    public Vector3 Min { get; set; } = new(-10f, -1f, -10f);

    /// <summary>Corner of the baked area with the largest X and Z; its Y is where the downward probes start.</summary>
    public Vector3 Max { get; set; } = new(10f, 10f, 10f);

    /// <summary>Edge length of one grid cell in metres.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Agent radius: walkable cells keep at least this distance from obstacles.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>Agent height: the clearance above the ground an agent needs.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Largest height difference between neighbouring cells an agent steps over.</summary>
    public float MaxStep { get; set; } = 0.35f;

    /// <summary>Layers whose colliders are ground to walk on.</summary>
    public int WalkableLayers { get; set; } = Physics.Physics.AllLayers;

    /// <summary>Layers whose colliders stand in the way (triggers never do).</summary>
    public int ObstacleLayers { get; set; } = Physics.Physics.AllLayers;
}
