using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Engine.Scene;

namespace Tavrel.Benchmarks;

/// <summary>
/// A ray cast among 200 colliders (spheres, boxes and capsules in a field), and one frame's
/// trigger pass over the same field with ten trigger volumes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private World _world = null!;

    /// <summary>The field.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        new SceneObject("Ground").AddComponent<GroundPlane>();
        for (var i = 0; i < 200; i++)
        {
            var obj = new SceneObject("Thing " + i);
            obj.Transform.Position = new Vector3(i % 20 * 1.5f - 15f, 0.5f, i / 20 * 1.5f);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            var trigger = i % 20 == 7;
            switch (i % 3)
            {
                case 0: obj.AddComponent<SphereCollider>(c => c.IsTrigger = trigger); break;
                case 1: obj.AddComponent<BoxCollider>(c => c.IsTrigger = trigger); break;
                default: obj.AddComponent<CapsuleCollider>(c => { c.IsTrigger = trigger; c.Height = 1f; c.Radius = 0.3f; }); break;
            }
        }
        _world.Step(1f / 60f);
    }

    /// <summary>A downward click ray into the middle of the field.</summary>
    [Benchmark]
    public bool RaycastAmong200()
        => Physics.Raycast(new Vector3(0.3f, 20f, -10f), new Vector3(0f, -1.2f, 1f), out _, 256f);

    /// <summary>One frame: every pair with a trigger among them tested.</summary>
    [Benchmark]
    public void TriggerPass() => _world.Step(1f / 60f);
}
