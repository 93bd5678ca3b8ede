using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Backend;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Benchmarks;

/// <summary>
/// Whole frames through the window host in a real 1280×720 window (run under xvfb-run on a
/// machine without a GPU): a skinned figure of about 30,000 triangles on the lit stage, with
/// and without the 60-control UI screen, beside a frame with an empty scene. Each frame
/// steps the world, moves the bones, draws and presents.
/// </summary>
public class SceneWindowBenchmarks
{
    private WindowHost _host = null!;
    private RaylibUiPainter _painter = null!;
    private World _empty = null!;
    private World _scene = null!;
    private World _sceneWithUi = null!;
    private UiSystem? _ui;

    /// <summary>Four samples per pixel or one.</summary>
    [Params(true, false)]
    public bool Msaa { get; set; }

    /// <summary>Opens the window and builds the worlds.</summary>
    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        _host = WindowHost.Open(new WindowOptions { Msaa = Msaa, VSync = false, TargetFps = 0, Resizable = false })
                ?? throw new InvalidOperationException("no window");
        _host.FixedDeltaSeconds = 1f / 60f;
        // As the window binding does (the painter keeps no picture in a multisampled window).
        _painter = new RaylibUiPainter { CacheFrames = true };
        _host.DrawUi = w => { if (w == _sceneWithUi) _ui?.Draw(_painter); };

        _empty = new World();
        new SceneObject("camera").AddComponent<Camera>();
        _scene = new World();
        BuildStage();
        (_sceneWithUi, _) = UiBenchScreen.Build();
        BuildStage();
        _ui = _sceneWithUi.GetSystem<UiSystem>();
        for (var i = 0; i < 5; i++)
        {
            EmptyFrame();
            SceneFrame();
            SceneAndUiFrame();
        }
    }

    /// <summary>A camera over nothing: clear and present.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.RunFrame(_empty);

    /// <summary>The stage and the dense skinned figure.</summary>
    [Benchmark]
    public void SceneFrame() => _host.RunFrame(_scene);

    /// <summary>The stage, the figure and the 60 controls.</summary>
    [Benchmark]
    public void SceneAndUiFrame() => _host.RunFrame(_sceneWithUi);

    /// <summary>Closes the window.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _painter.Dispose();
        _host.Dispose();
    }

    // Camera, light, ground disc and a 30k-triangle capsule skinned to three swaying bones.
    private static void BuildStage()
    {
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(0.6f, 1.45f, -4.2f);
        camera.Transform.LookAt(new Vector3(0.6f, 1f, 0));
        camera.AddComponent<Camera>(c => c.FieldOfView = 38f);
        var light = new SceneObject("light");
        light.Transform.LookAt(new Vector3(-0.5f, -1f, 0.6f));
        light.AddComponent<Light>();
        var ground = new SceneObject("ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Disc(6f);
            r.SharedMaterial = new Material(ShaderFamily.Diffuse) { Transparent = true, Color = new Color(0.6f, 0.57f, 0.52f, 0.95f) };
        });
        var bones = new Transform[3];
        Transform? parent = null;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = new SceneObject($"bone{i}");
            if (parent != null) bone.Transform.SetParent(parent);
            bone.Transform.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, 0.5f, 0);
            bone.AddComponent<SwayingBone>(s => s.phase = i);
            bones[i] = parent = bone.Transform;
        }
        new SceneObject("figure").AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.SkinnedCapsule(0.34f, 1.5f, bones.Length, rings: 130, segments: 116);
            r.Bones = bones;
            r.SharedMaterial = new Material(ShaderFamily.Standard) { Color = new Color(0.4f, 0.55f, 0.8f) };
        });
    }

    /// <summary>Rocks a bone about its forward axis every frame, so the palette changes.</summary>
    private sealed class SwayingBone : Behaviour
    {
        public float phase;

        protected internal override void OnFrame()
            => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f * MathF.Sin((float)SceneObject.World!.Time * 1.7f + phase));
    }
}
