using Engine.Rendering;
using Engine.Scene;
using Engine.Tasks;
using Tavrel;

namespace Tavrel.Tests.Textures;

/// <summary>
/// A headless world with a texture manager, a fake texture loader answering at the start
/// of each frame, four shader families and characters built on demand (a body, a short
/// robe, a long robe and a cloak renderer each).
/// </summary>
public sealed class TextureManagerFixture
{
    /// <summary>The skin-atlas rectangle sizes of the layers.</summary>
    public static readonly Dictionary<TextureType, (int W, int H)> Sizes = new()
    {
        [TextureType.Skin] = (1024, 1024),
        [TextureType.Eyebrow] = (640, 384),
        [TextureType.Scar] = (640, 384),
        [TextureType.Beard] = (640, 384),
        [TextureType.FaceFeature] = (640, 384),
        [TextureType.Hair] = (640, 384),
        [TextureType.Eye] = (64, 64),
        [TextureType.Head] = (640, 384),
        [TextureType.Pants] = (512, 576),
        [TextureType.Torso] = (1024, 512),
        [TextureType.Shoe] = (384, 448),
        [TextureType.Glove] = (512, 448),
        [TextureType.Cloak] = (512, 512),
        [TextureType.RobeLong] = (512, 576),
        [TextureType.RobeShort] = (512, 576),
        [TextureType.Belt] = (512, 256),
    };

    public TextureManagerFixture()
    {
        World = new World();
        Loader = new FakeTextureLoader { SizeOf = p => Sizes[Enum.Parse<TextureType>(p.Split('/')[0])] };
        World.AddSystem(Loader);
        Materials = Enum.GetValues<TextureShaderType>().Select(s => new MaterialInfo
        {
            shader = s,
            material = new Material(name: s + " body"),
            meshMaterial = new Material(name: s + " armour"),
            cloakMaterial = new Material(name: s + " cloak"),
        }).ToArray();
        var canvas = new SceneObject("Canvas");
        Preview = EditorTextureSetup.AddSkinPreview(canvas.Transform);
        var host = new SceneObject("TextureManager");
        Manager = host.AddComponent<TextureManager>(m =>
        {
            m.Materials = Materials;
            m.skinRawImage = Preview;
            m.TextureLoaderOverride = Loader;
            m.ReleaseUnusedAssets = _ => Events.Add("release");
        });
        Manager.OnTextureChanged += (_, _) => Events.Add("changed");
    }

    public World World { get; }
    public FakeTextureLoader Loader { get; }
    public TextureManager Manager { get; }
    public MaterialInfo[] Materials { get; }
    public Engine.UI.RawImage Preview { get; }

    /// <summary>What happened at the end of merges, in order ("changed", "release").</summary>
    public List<string> Events { get; } = new();

    /// <summary>Every layer with three variants of three colours.</summary>
    public static readonly TextureType[] AllLayers = Sizes.Keys.ToArray();

    /// <summary>A character with renderers, bound to its config; layers get a table unless already given one.</summary>
    public Tavrel.Config Character(string race, params TextureType[] layers)
    {
        foreach (var t in layers)
            if (!Loader.Has(t)) Loader.With(t, 3, 3);
        var root = new SceneObject(race);
        foreach (var part in new[] { "Body", "RobeShort", "RobeLong", "Cloak" })
        {
            var child = new SceneObject(part);
            child.Transform.SetParent(root.Transform);
            // Templates bring their own materials; the manager only sets their textures.
            child.AddComponent<SkinnedMeshRenderer>(r => r.SharedMaterial = new Material(name: race + " " + part));
        }
        var config = new Tavrel.Config
        {
            folderName = race,
            skinnedMeshes = new[] { "Body" },
            shortRobeMeshes = new[] { "RobeShort" },
            longRobeMeshes = new[] { "RobeLong" },
            cloakMeshes = new[] { "Cloak" },
            availableTextures = layers,
        };
        config.SetCharacter(root);
        return config;
    }

    /// <summary>The renderer of a part of a character.</summary>
    public static SkinnedMeshRenderer Renderer(Tavrel.Config config, string part)
        => config.GetCharacter()!.Transform.Find(part)!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>Starts applying a config (as the config manager does) and returns the task.</summary>
    public TaskHandle StartApply(Tavrel.Config config) => Manager.StartTask(Manager.ApplyConfig(config));

    /// <summary>Applies a config and steps until the manager is ready; returns the frames stepped.</summary>
    public int Apply(Tavrel.Config config)
    {
        var task = StartApply(config);
        var frames = StepUntil(() => task.IsDone && Manager.IsReady);
        return frames;
    }

    /// <summary>Steps frames until the condition holds (at most 100); returns how many were stepped.</summary>
    public int StepUntil(Func<bool> condition)
    {
        var frames = 0;
        while (!condition())
        {
            Assert.True(frames < 100, "the condition did not hold within 100 frames");
            World.Step(1 / 60f);
            frames++;
        }
        return frames;
    }

    /// <summary>A slot of the current character.</summary>
    public AbstractTexture Slot(TextureType type) => Manager.currentCharacterTextures[type];

    /// <summary>A texture of a layer's size: transparent, except the given pixels.</summary>
    public static Texture2D Sparse(TextureType type, params (int Index, Color32 Colour)[] pixels)
    {
        var (w, h) = Sizes[type];
        var t = new Texture2D(w, h, type + " sparse");
        foreach (var (i, c) in pixels) t.Pixels[i] = c;
        return t;
    }

    /// <summary>A texture of a layer's size filled with one colour.</summary>
    public static Texture2D Solid(TextureType type, Color32 colour)
    {
        var (w, h) = Sizes[type];
        var t = new Texture2D(w, h, type + " solid");
        Array.Fill(t.Pixels, colour);
        return t;
    }

    /// <summary>The path of a variant and colour of a layer in the fake's tables.</summary>
    public static string PathOf(TextureType type, int variant, int colour) => $"{type}/{variant}/{colour}";
}
