using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Scene;
using Tavrel.Content.Animation;
using Tavrel.Fixtures;

namespace Tavrel.Benchmarks;

/// <summary>
/// One frame of the humanoid controller on twenty characters walking and running (the
/// blend of three gaits, root motion and 19 bones posed each), the editor's worst case
/// being a few characters at once.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private World _world = null!;

    /// <summary>Builds the characters and lets them settle into their gaits.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        HumanoidController.Register();
        for (var i = 0; i < 20; i++)
        {
            var root = new SceneObject("Character " + i);
            root.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            TestSkeleton.Build(root.Transform);
            var animator = root.AddComponent<Animator>(a => a.ControllerName = HumanoidController.RegistryName);
            animator.SetFloat(HumanoidController.Speed, 0.3f + i * 0.16f);
        }
        for (var i = 0; i < 60; i++) _world.Step(1f / 60f);
    }

    /// <summary>One frame of all twenty.</summary>
    [Benchmark]
    public void TwentyCharactersOneFrame() => _world.Step(1f / 60f);
}
