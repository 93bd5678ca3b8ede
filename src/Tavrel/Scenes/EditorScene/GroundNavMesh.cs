using System.Numerics;
using Engine.Navigation;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Bakes the walkable area of a round stage once the scene's colliders exist: the ground
/// under its object, cut to a disc so that a clicked walk ends at the stage's edge instead
/// of out in the fog.
/// </summary>
public sealed class GroundNavMesh : Behaviour
{
    /// <summary>Radius of the walkable disc around the object, in metres.</summary>
    public float radius = 5f;

    /// <summary>Edge length of a navigation cell, in metres.</summary>
    public float cellSize = 0.2f;

    /// <summary>The mesh baked at start; null before.</summary>
    public NavMesh? Baked { get; private set; }

    /// <inheritdoc />
    protected override void OnStart()
    {
        var world = SceneObject.World!;
        var centre = Transform.Position;
        var extent = new Vector3(radius, 0f, radius);
        var settings = new NavMeshBakeSettings
        {
            Min = centre - extent - Vector3.UnitY,
            Max = centre + extent + Vector3.UnitY * 4f,
            CellSize = cellSize,
        };
        Baked = CutToDisc(NavMesh.Bake(world, settings), centre);
        world.GetOrAddSystem<NavigationSystem>().Mesh = Baked;
    }

    // Keeps the baked cells whose centres lie within the disc.
    private NavMesh CutToDisc(NavMesh square, Vector3 centre)
    {
        var heights = new float[square.Width * square.Depth];
        for (var z = 0; z < square.Depth; z++)
            for (var x = 0; x < square.Width; x++)
            {
                var cell = square.Origin + new Vector3((x + 0.5f) * square.CellSize, 0f, (z + 0.5f) * square.CellSize);
                var inside = new Vector2(cell.X - centre.X, cell.Z - centre.Z).Length() <= radius;
                heights[x + z * square.Width] = inside && square.IsWalkable(cell) ? square.HeightAt(cell) : float.NaN;
            }
        return new NavMesh(square.Origin, square.CellSize, square.Width, square.Depth, heights, square.MaxStep);
    }
}
