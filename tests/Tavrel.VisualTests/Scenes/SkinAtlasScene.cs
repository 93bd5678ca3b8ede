using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.App.Scenes;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using Tavrel.VisualTests.Steps;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// The skin atlas at work on the default pack's first race: four copies of the figure
/// applied one after the other to the texture manager of the editor scene, each dressed in
/// variant 1 of every layer (robes left off) with one editing operation, then drawn in its
/// own shader family, left to right Unlit, Diffuse, Standard, Toon; the atlas preview
/// shows the last merge. On the way it logs how many frames an editing merge takes and the
/// longest frame while it runs.
/// </summary>
public sealed class SkinAtlasScene : VisualTestScene
{
    private static readonly TextureShaderType[] Families = { TextureShaderType.Unlit, TextureShaderType.Diffuse, TextureShaderType.Standard, TextureShaderType.Toon };
    private const float Spacing = 1.5f;

    /// <inheritdoc />
    public override string Name => "skin";

    /// <inheritdoc />
    protected override void BuildScene(World world)
    {
        world.LoadScene(w =>
        {
            Stage.AddCamera(new Vector3(0, 1.35f, -5.8f), new Vector3(0, 0.95f, 0), 40f);
            Stage.AddLight();
            Stage.AddGround(Vector3.Zero, 7.5f, Enumerable.Range(0, 4).Select(Position).ToArray());
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiRect>().Stretch();
            var manager = EditorTextureSetup.AddTextureManager(canvas.Transform);
            var body = new BodyModel(RaceShape.All[0]);
            var loader = new PaintedPackLoader(body);
            w.AddSystem(loader);
            manager.TextureLoaderOverride = loader;
            var meshes = Meshes.Of(body);
            var configs = Enumerable.Range(0, 4).Select(i => Character($"{body.Shape.Key}-{Families[i]}", body, meshes, Position(i))).ToArray();
            new SceneObject("SkinAtlasDirector").AddComponent<Director>(d => d.Setup(manager, configs));
        });
    }

    /// <inheritdoc />
    public override bool IsReady(World world) => world.FindAll<Director>().FirstOrDefault()?.Done == true;

    /// <inheritdoc />
    protected override void AddSteps(World world)
    {
        Renderer? Body(int i) => world.FindAll<SkinnedMeshRenderer>(includeInactive: true).FirstOrDefault(r => r.Name == "Body" && r.Transform.Parent?.Name.EndsWith(Families[i].ToString(), StringComparison.Ordinal) == true);
        var manager = world.FindAll<TextureManager>().Single();
        AddAssert("every figure's body shows a 1024 × 1024 skin atlas", () =>
            Enumerable.Range(0, Families.Length).All(i => Body(i)?.Material?.MainTexture is { Width: 1024, Height: 1024 }));
        AddAssert("each figure is drawn in its own family, left to right Unlit, Diffuse, Standard, Toon", () =>
            Enumerable.Range(0, Families.Length).All(i => Body(i)?.Material?.Family.ToString() == Families[i].ToString()));
        AddAssert("the last figure's atlas is the merge the preview shows", () =>
            Body(Families.Length - 1)?.Material?.MainTexture == manager.GetMergedTexture());
        AddAssert("each figure keeps the atlas of its own merge", () =>
            Body(0)?.Material?.MainTexture != Body(1)?.Material?.MainTexture);
    }

    private static Vector3 Position(int index) => new((1.5f - index) * Spacing, 0, 0);

    // A figure from the pack's body model: flat bones at their bind positions, a body, two
    // robes and a cloak, bound to a config that offers every texture layer.
    private static Tavrel.Config Character(string key, BodyModel body, Meshes meshes, Vector3 position)
    {
        var root = new SceneObject(key);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var bones = body.Skeleton.Bones.Select(definition =>
        {
            var bone = new SceneObject(definition.Name);
            bone.Transform.SetParent(root.Transform);
            bone.Transform.LocalPosition = definition.Position;
            return bone.Transform;
        }).ToArray();
        foreach (var (name, mesh) in new[] { ("Body", meshes.Body), ("RobeShort", meshes.ShortRobe), ("RobeLong", meshes.LongRobe), ("Cloak", meshes.Cloak) })
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(root.Transform);
            part.AddComponent<SkinnedMeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Bones = bones;
                r.RootBone = bones[0];
                r.SharedMaterial = new Material(ShaderFamily.Unlit, key + " " + name);
            });
            // Robes stay off: their empty variant 0 is what this figure wears.
            if (name.StartsWith("Robe", StringComparison.Ordinal)) part.SetActive(false);
        }
        var config = new Tavrel.Config
        {
            folderName = key,
            skinnedMeshes = new[] { "Body" },
            shortRobeMeshes = new[] { "RobeShort" },
            longRobeMeshes = new[] { "RobeLong" },
            cloakMeshes = new[] { "Cloak" },
            availableTextures = Enum.GetValues<TextureType>(),
        };
        config.SetCharacter(root);
        return config;
    }

    private sealed record Meshes(Engine.Rendering.Mesh Body, Engine.Rendering.Mesh ShortRobe, Engine.Rendering.Mesh LongRobe, Engine.Rendering.Mesh Cloak)
    {
        public static Meshes Of(BodyModel body)
        {
            var poses = body.Skeleton.BindPoses();
            Engine.Rendering.Mesh Build(string name, IReadOnlyList<SurfacePart> parts) => new MeshBuilder().AddRange(parts).Build(name, poses);
            return new Meshes(Build("Body", body.Body), Build("RobeShort", body.ShortRobe), Build("RobeLong", body.LongRobe), Build("Cloak", body.Cloak));
        }
    }

    /// <summary>Applies the four figures in turn, dresses and shades each, and measures the editing merges.</summary>
    private sealed class Director : Behaviour
    {
        private TextureManager _manager = null!;
        private Tavrel.Config[] _configs = Array.Empty<Tavrel.Config>();
        private readonly Stopwatch _frame = new();
        private readonly Stopwatch _step = new();
        private double _worstFrameMs, _worstStepMs;
        private long _endFrame;
        private bool _measuring;

        public bool Done { get; private set; }

        public void Setup(TextureManager manager, Tavrel.Config[] configs)
        {
            _manager = manager;
            _configs = configs;
            _manager.OnTextureChanged += (_, _) => _endFrame = World.Current!.FrameCount;
        }

        protected override void OnStart() => StartTask(Run());

        // From this hook to the late hook of the same frame the tasks run, the merge among them.
        protected override void OnFrame()
        {
            if (_measuring && _frame.IsRunning) _worstFrameMs = Math.Max(_worstFrameMs, _frame.Elapsed.TotalMilliseconds);
            _frame.Restart();
            _step.Restart();
        }

        protected override void OnLateFrame()
        {
            if (_measuring) _worstStepMs = Math.Max(_worstStepMs, _step.Elapsed.TotalMilliseconds);
        }

        private IEnumerator Run()
        {
            var dress = Enum.GetValues<TextureType>().Where(t => t is not (TextureType.Skin or TextureType.RobeLong or TextureType.RobeShort)).ToArray();
            var colours = new[] { TextureType.Hair, TextureType.Beard, TextureType.Eyebrow, TextureType.Cloak };
            for (var i = 0; i < _configs.Length; i++)
            {
                yield return StartTask(_manager.ApplyConfig(_configs[i]));
                yield return Measure(() => _manager.OnNextTexture(dress, null), $"dress {_configs[i].folderName}");
                _manager.SetShader(Families[i]);
                // Every neighbouring colour was fetched ahead, so this merge only composes. It
                // also gives each renderer (the cloak too) its own instance of the family material: the family
                // materials are shared, and the next figure's shader step re-targets them.
                yield return Measure(() => _manager.OnNextColor(colours), "colour step, textures cached");
            }
            Done = true;
        }

        private IEnumerator Measure(Action edit, string what)
        {
            var start = World.Current!.FrameCount;
            _worstFrameMs = _worstStepMs = 0;
            _measuring = true;
            edit();
            while (!_manager.IsReady) yield return null;
            _measuring = false;
            Log.Info($"skin merge ({what}): {_endFrame - start + 1} frame(s), longest frame {_worstFrameMs:0.0} ms, longest task step {_worstStepMs:0.00} ms");
        }
    }
}
