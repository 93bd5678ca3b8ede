using Engine.Scene;
using Tavrel.FX;
using Tavrel.Mesh;
using Tavrel.Tests.Textures;

namespace Tavrel.Tests.Meshes;

/// <summary>
/// A headless world with a mesh manager whose loader answers at once with a few templates per
/// slot (each with one mesh texture of 512 × 512 pixels), and texture loads answered at the
/// start of each frame.
/// </summary>
public sealed class ArmourFixture : IMeshLoader
{
    public ArmourFixture()
    {
        World = new World();
        World.Current = World;
        Textures = new FakeTextureLoader { SizeOf = _ => (512, 512) };
        World.AddSystem(Textures);
        Manager = new SceneObject("MeshManager").AddComponent<MeshManager>(m => m.MeshLoaderOverride = this);
    }

    public World World { get; }
    public FakeTextureLoader Textures { get; }
    public MeshManager Manager { get; }

    /// <summary>How many meshes every slot is offered.</summary>
    public int meshesPerSlot = 2;

    /// <summary>When set, reading an armour slot's meshes throws it, so creating the slot fails.</summary>
    public Exception? parseFault;

    /// <summary>When set, called with each armour template before the slot receives it.</summary>
    public Action<SceneObject>? templateHook;

    /// <summary>A character offering the given armour slots and both effect slots, all on one bone.</summary>
    public Tavrel.Config Character(string race, params MeshType[] slots)
    {
        var root = new SceneObject(race);
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform);
        var config = new Tavrel.Config
        {
            folderName = race,
            availableMeshes = slots.Select(s => new MeshTypeBone(s, "Bone")).ToArray(),
            availableFxMeshes = new[] { new FxMeshTypeBone(FXType.Eye, "Bone"), new FxMeshTypeBone(FXType.Torso, "Bone") },
        };
        config.SetCharacter(root);
        return config;
    }

    /// <summary>Applies a config as the config manager does and steps until it has finished.</summary>
    public void Apply(Tavrel.Config config)
    {
        var task = Manager.StartTask(Manager.ApplyConfig(config));
        StepUntil(() => task.IsDone);
    }

    /// <summary>Steps frames until the condition holds (at most 100).</summary>
    public void StepUntil(Func<bool> condition)
    {
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < 100, "the condition did not hold within 100 frames");
            World.Step(1 / 60f);
        }
    }

    /// <summary>The current character's slot of a type.</summary>
    public AbstractMesh Slot(MeshType type) => Manager.currentCharacterMeshes[type]!;

    /// <summary>The path of a mesh's texture variant and colour.</summary>
    public static string PathOf(MeshType type, int mesh, int variant, int colour) => $"{type}{mesh}/{variant}/{colour}";

    void IMeshLoader.ParseMeshes(AbstractMesh mesh, Action<SceneObject?[]?, AbstractTexture[]?> callback)
    {
        if (parseFault != null) throw parseFault;
        var textures = Enumerable.Range(0, meshesPerSlot)
            .Select(i => (AbstractTexture)new MeshTexture(Textures, mesh.CharacterRace, FakeTextureLoader.Table($"{mesh.MeshType}{i}", 2, 2)))
            .ToArray();
        var templates = FakeMeshLoader.Templates(mesh.MeshType.ToString(), meshesPerSlot);
        if (templateHook != null)
            foreach (var template in templates) templateHook(template!);
        callback(templates, textures);
    }

    void IMeshLoader.ParseMeshes(AbstractFXMesh mesh, Action<SceneObject?[]?> callback) =>
        callback(FakeMeshLoader.Templates(mesh.FxType + " FX", meshesPerSlot));
}
