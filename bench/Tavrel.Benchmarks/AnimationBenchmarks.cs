using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Scene;
using Tavrel.Content.Animation;
using B = Tavrel.Content.Animation.HumanoidBones;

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
            Skeleton(root.Transform);
            var animator = root.AddComponent<Animator>(a => a.ControllerName = HumanoidController.RegistryName);
            animator.SetFloat(HumanoidController.Speed, 0.3f + i * 0.16f);
        }
        for (var i = 0; i < 60; i++) _world.Step(1f / 60f);
    }

    /// <summary>One frame of all twenty.</summary>
    [Benchmark]
    public void TwentyCharactersOneFrame() => _world.Step(1f / 60f);

    private static void Skeleton(Transform root)
    {
        Transform Add(string name, Transform parent, Vector3 at)
        {
            var bone = new SceneObject(name).Transform;
            bone.SetParent(parent);
            bone.LocalPosition = at;
            return bone;
        }
        var hips = Add(B.Hips, root, new Vector3(0, 1f, 0));
        var chest = Add(B.Chest, Add(B.Spine, hips, new Vector3(0, 0.12f, 0)), new Vector3(0, 0.2f, 0));
        Add(B.Head, Add(B.Neck, chest, new Vector3(0, 0.24f, 0)), new Vector3(0, 0.1f, 0));
        foreach (var (side, x) in new[] { (B.Left, 1f), (B.Right, -1f) })
        {
            var arm = Add(B.UpperArm(side), Add(B.Shoulder(side), chest, new Vector3(0.05f * x, 0.18f, 0)), new Vector3(0.14f * x, 0, 0));
            Add(B.Hand(side), Add(B.Forearm(side), arm, new Vector3(0, -0.3f, 0)), new Vector3(0, -0.26f, 0));
            Add(B.Foot(side), Add(B.Shin(side), Add(B.Thigh(side), hips, new Vector3(0.1f * x, -0.05f, 0)), new Vector3(0, -0.45f, 0)), new Vector3(0, -0.45f, 0));
        }
    }
}
