using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;

namespace Tavrel.Benchmarks;

/// <summary>
/// Baking a 20 m square stage (6,400 cells of 25 cm) with ten obstacles, and one path
/// across it that has to wind around them, as a click-to-move plans it.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private readonly List<Vector3> _corners = new();
    private World _world = null!;
    private NavMesh _mesh = null!;
    private readonly NavMeshBakeSettings _settings = new()
    {
        Min = new Vector3(-10, -1, -10),
        Max = new Vector3(10, 5, 10),
        CellSize = 0.25f,
    };

    /// <summary>Ground and a staggered row of walls.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        new SceneObject("Ground").AddComponent<GroundPlane>();
        for (var i = 0; i < 10; i++)
        {
            var wall = new SceneObject("Wall " + i).AddComponent<BoxCollider>(b => b.Size = new Vector3(12f, 2f, 0.4f));
            wall.Transform.Position = new Vector3(i % 2 == 0 ? -4f : 4f, 1f, -9f + i * 1.9f);
        }
        _mesh = NavMesh.Bake(_world, _settings);
    }

    /// <summary>The whole bake.</summary>
    [Benchmark]
    public NavMesh Bake() => NavMesh.Bake(_world, _settings);

    /// <summary>A zig-zag path from one corner of the stage to the other.</summary>
    [Benchmark]
    public int PathThroughTheWalls()
    {
        _mesh.CalculatePath(new Vector3(-9.5f, 0, -9.5f), new Vector3(9.5f, 0, 9.5f), _corners);
        return _corners.Count;
    }
}
