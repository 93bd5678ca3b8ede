using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Serialization;
using Engine.UI;
using Tavrel.FX;
using Tavrel.Mesh;
using Tavrel.Tests.Loading;
using Tavrel.Tests.Meshes;
using Tavrel.Tests.Textures;

namespace Tavrel.Tests.UI;

/// <summary>One character of the fixture: the texture, armour and effect slots it offers.</summary>
public sealed record Race(string Name, TextureType[] Textures, MeshType[] Meshes, FXType[] Fx);

/// <summary>
/// The editor's managers in one headless world: the config manager loads its characters from
/// fake bundles, the texture manager answers texture loads at the start of each frame (three
/// variants of three colours per layer), and the mesh manager is offered two meshes per armour
/// slot (two texture variants of three colours each). Every character has a body, a short robe, a long robe and a cloak renderer.
/// </summary>
public sealed class EditorControlsFixture : IMeshLoader, IDisposable
{
    private readonly LoadingWorld _w = new();

    public EditorControlsFixture(params Race[] races)
    {
        Loader = new FakeTextureLoader
        {
            SizeOf = p => Enum.TryParse<TextureType>(p.Split('/')[0], out var t) ? TextureManagerFixture.Sizes[t] : (512, 512),
        };
        World.AddSystem(Loader);
        foreach (var t in TextureManagerFixture.AllLayers) Loader.With(t, 3, 3);
        _w.content.WriteCatalogue(new
        {
            races = races.Select(r => new { race = r.Name, configPath = $"{r.Name}/Configs/{r.Name}", prefabPath = $"{r.Name}/Prefabs/{r.Name}" }).ToArray(),
        });
        foreach (var r in races)
            _w.bundles.Add(r.Name, r.Name, AssetKind.Config, ConfigAsset(r))
                .Add(r.Name, r.Name, AssetKind.Template, new ObjectTemplate(r.Name, Template(r.Name)));
        Materials = Enum.GetValues<TextureShaderType>().Select(s => new MaterialInfo
        {
            shader = s,
            material = new Material(name: s + " body"),
            meshMaterial = new Material(name: s + " armour"),
            cloakMaterial = new Material(name: s + " cloak"),
        }).ToArray();
        Textures = new SceneObject("TextureManager").AddComponent<TextureManager>(m =>
        {
            m.Materials = Materials;
            m.TextureLoaderOverride = Loader;
            m.ReleaseUnusedAssets = _ => { };
        });
        Meshes = new SceneObject("MeshManager").AddComponent<MeshManager>(m => m.MeshLoaderOverride = this);
        Configs = new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Canvas = canvas.Transform;
    }

    public World World => _w.world;
    public FakeTextureLoader Loader { get; }
    public MaterialInfo[] Materials { get; }
    public TextureManager Textures { get; }
    public MeshManager Meshes { get; }
    public ConfigManager Configs { get; }
    public Transform Canvas { get; }

    /// <summary>A control on its own object under the canvas, with a button beside it.</summary>
    public T Control<T>(Action<T> init) where T : Behaviour, new()
    {
        var host = new SceneObject(typeof(T).Name);
        host.Transform.SetParent(Canvas);
        host.AddComponent<Button>();
        return host.AddComponent(init);
    }

    /// <summary>Steps until the start-up walk is over and both managers are idle.</summary>
    public void StepUntilReady() => StepUntil(() => Configs.IsReady && Idle);

    /// <summary>True while neither the texture nor the mesh manager is busy.</summary>
    public bool Idle => Textures.IsReady && Meshes.IsReady;

    /// <summary>Steps one frame.</summary>
    public void Step() => World.Step(1 / 60f);

    /// <summary>Steps frames until the condition holds (at most 200).</summary>
    public void StepUntil(Func<bool> condition)
    {
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < 200, "the condition did not hold within 200 frames");
            Step();
        }
    }

    /// <summary>Clicks an object as the pointer would: every click handler on it hears the click.</summary>
    public static void Click(Component target)
    {
        foreach (var handler in target.SceneObject.GetComponents<IPointerClickHandler>())
            handler.OnPointerClick(new PointerClick(target.SceneObject, default, 0));
    }

    /// <summary>Switches to the next character and steps until the switch is over.</summary>
    public void NextCharacter()
    {
        Configs.OnNextCharacter();
        StepUntil(() => Configs.currentCoroutine == null && Idle);
    }

    /// <summary>
    /// Keeps the texture manager merging until <see cref="Release"/>: steps the hair colour to
    /// one whose texture is not delivered yet. Variant 1 in colour 1 is no neighbour of the
    /// start-up choice, so nothing asked for it ahead.
    /// </summary>
    public void Hold()
    {
        Loader.Withheld.Add(TextureManagerFixture.PathOf(TextureType.Hair, 1, 1));
        var hair = Texture(TextureType.Hair);
        (hair.SelectedTexture, hair.SelectedColor) = (1, 0);
        Textures.OnNextColor(new[] { TextureType.Hair });
        Step();
        Assert.False(Textures.IsReady);
    }

    /// <summary>Delivers what <see cref="Hold"/> kept back.</summary>
    public void Release() => Loader.Withheld.Clear();

    /// <summary>The current character's texture slot of a type.</summary>
    public AbstractTexture Texture(TextureType type) => Textures.currentCharacterTextures[type];

    /// <summary>The current character's armour slot of a type.</summary>
    public AbstractMesh Mesh(MeshType type) => Meshes.currentCharacterMeshes[type]!;

    /// <summary>Whether the current character's renderer of a part ("RobeShort", "RobeLong", "Cloak") is shown.</summary>
    public bool Shown(string part) => Configs.Config!.GetCharacter()!.Transform.Find(part)!.SceneObject.ActiveSelf;

    private static TextAsset ConfigAsset(Race r) => new(r.Name, JsonMapper.ToJson(new Tavrel.Config
    {
        folderName = r.Name,
        headBone = "Head",
        skinnedMeshes = new[] { "Body" },
        shortRobeMeshes = new[] { "RobeShort" },
        longRobeMeshes = new[] { "RobeLong" },
        cloakMeshes = new[] { "Cloak" },
        availableTextures = r.Textures,
        availableMeshes = r.Meshes.Select(m => new MeshTypeBone(m, "Head")).ToArray(),
        availableFxMeshes = r.Fx.Select(f => new FxMeshTypeBone(f, "Head")).ToArray(),
    }));

    private static SceneObject Template(string name)
    {
        var root = SceneObject.CreateTemplate("Character " + name);
        SceneObject.CreateTemplate("Head", root.Transform);
        foreach (var part in new[] { "Body", "RobeShort", "RobeLong", "Cloak" })
            SceneObject.CreateTemplate(part, root.Transform)
                .AddComponent<SkinnedMeshRenderer>(m => m.SharedMaterial = new Material(name: name + " " + part));
        return root;
    }

    void IMeshLoader.ParseMeshes(AbstractMesh mesh, Action<SceneObject?[]?, AbstractTexture[]?> callback)
    {
        var textures = Enumerable.Range(0, 2)
            .Select(i => (AbstractTexture)new MeshTexture(Loader, mesh.CharacterRace, FakeTextureLoader.Table($"{mesh.MeshType}{i}", 2, 3)))
            .ToArray();
        callback(FakeMeshLoader.Templates(mesh.MeshType.ToString(), 2), textures);
    }

    void IMeshLoader.ParseMeshes(AbstractFXMesh mesh, Action<SceneObject?[]?> callback) =>
        callback(FakeMeshLoader.Templates(mesh.FxType + " FX", 2));

    public void Dispose() => _w.Dispose();
}
