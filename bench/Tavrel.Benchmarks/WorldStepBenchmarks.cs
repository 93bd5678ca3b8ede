using BenchmarkDotNet.Attributes;
using Engine.Scene;

namespace Tavrel.Benchmarks;

/// <summary>
/// The frame loop's own cost: one World.Step over 2,000 behaviours that do nothing, in a
/// steady world (the lists walked as they are) and in one where every frame creates and
/// destroys a behaviour (the walked copies remade).
/// </summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private World _world = null!;
    private SceneObject _host = null!;

    /// <summary>The behaviours.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < 2000; i++) new SceneObject("Idle " + i).AddComponent<Idle>();
        _host = new SceneObject("Host");
        _world.Step(1f / 60f);
    }

    /// <summary>One frame, nothing created or destroyed.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _world.Step(1f / 60f);

    /// <summary>One frame after a behaviour was created and another destroyed.</summary>
    [Benchmark]
    public void ChangingFrame()
    {
        _world.Destroy(_host.AddComponent<Idle>());
        _world.Step(1f / 60f);
    }

    /// <summary>A behaviour with an empty frame hook.</summary>
    public sealed class Idle : Behaviour
    {
        /// <inheritdoc />
        protected internal override void OnFrame() { }
    }
}
