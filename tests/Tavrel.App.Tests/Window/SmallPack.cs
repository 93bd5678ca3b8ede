using System.Numerics;
using System.Text.Json;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using TavrelConfig = Tavrel.Config;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// A small content pack written with the bundle writer: a few races, each a skinned capsule
/// with a head bone, a skin of one flat colour (so tests can find the character's pixels by
/// colour), and a helm with two variants on the head bone.
/// </summary>
internal static class SmallPack
{
    /// <summary>The races and their skin colours, in catalogue order.</summary>
    public static readonly (string Race, Color32 Skin)[] Races =
    {
        ("human", new Color32(220, 60, 40, 255)),
        ("orc", new Color32(40, 200, 50, 255)),
        ("elf", new Color32(50, 80, 230, 255)),
    };

    /// <summary>Colour 0 of every helm.</summary>
    public static readonly Color32 HelmGold = new(230, 190, 60, 255);

    /// <summary>Writes the pack into <paramref name="root"/> (StreamingAssets/ and Resources/ below it).</summary>
    public static void Write(string root)
    {
        var platform = Path.Combine(root, "StreamingAssets", "AssetBundles", AssetBundleManager.PlatformName);
        Directory.CreateDirectory(platform);
        var world = new World();
        World.Current = world;
        foreach (var (race, skin) in Races) RaceBundle(race, skin).WriteTo(platform);
        BundleWriter.WriteManifest(platform, Races.Select(r => r.Race));

        var resources = Path.Combine(root, "Resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "assetBundleInfo.json"), JsonSerializer.Serialize(new { races = Races.Select(r => Catalogue(r.Race)).ToArray() }));
    }

    private static BundleWriter RaceBundle(string race, Color32 skin)
    {
        var config = new TavrelConfig
        {
            folderName = race,
            headBone = "Head",
            skinnedMeshes = new[] { "Body" },
            availableTextures = new[] { TextureType.Skin },
            availableMeshes = new[] { new MeshTypeBone(MeshType.Helm, "Bone2") },
        };
        return new BundleWriter(race)
            .AddConfig("Config", config)
            .AddTemplate("Character", Character(race))
            .AddTemplate("Helm0", Helm("Helm0", new Vector3(0.5f, 0.2f, 0.5f)))
            .AddTemplate("Helm1", Helm("Helm1", new Vector3(0.6f, 0.35f, 0.45f)))
            .AddTexture("Skin", Flat(1024, skin, "Skin"))
            .AddTexture("HelmGold", Flat(512, HelmGold, "HelmGold"))
            .AddTexture("HelmSteel", Flat(512, new Color32(170, 175, 185, 255), "HelmSteel"));
    }

    private static object Catalogue(string race)
    {
        var helmTextures = new[] { new { colors = new[] { new { path = $"{race}/HelmGold" }, new { path = $"{race}/HelmSteel" } } } };
        return new
        {
            race,
            configPath = $"{race}/Config",
            prefabPath = $"{race}/Character",
            textures = new[] { new { type = (int)TextureType.Skin, texturePaths = new[] { new { colors = new[] { new { path = $"{race}/Skin" } } } } } },
            meshes = new[]
            {
                new
                {
                    type = (int)MeshType.Helm,
                    meshPaths = new[] { new { modelPath = $"{race}/Helm0", textures = helmTextures }, new { modelPath = $"{race}/Helm1", textures = helmTextures } },
                },
            },
        };
    }

    // A capsule body 1.8 m tall on three bones; the top bone carries the helm.
    private static SceneObject Character(string race)
    {
        var root = SceneObject.CreateTemplate(race);
        var bones = new Transform[3];
        var parent = root.Transform;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = SceneObject.CreateTemplate($"Bone{i}", parent);
            bone.Transform.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, 0.6f, 0);
            bones[i] = bone.Transform;
            parent = bone.Transform;
        }
        // Where a person's head would be, for the camera that follows it: at the default
        // races' head height, so the stage frames a capsule as it frames them.
        SceneObject.CreateTemplate("Head", bones[^1]).Transform.LocalPosition = new Vector3(0, 0.36f, 0);
        var body = SceneObject.CreateTemplate("Body", root.Transform);
        body.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.SkinnedCapsule(0.3f, 1.8f, bones.Length);
            r.Bones = bones;
            r.RootBone = bones[0];
            r.SharedMaterial = new Material(ShaderFamily.Standard, "Body");
        });
        return root;
    }

    // The helm's chart in its own 512 × 512 texture, inside an 8-pixel gutter, as the default
    // pack lays out armour: meshes know nothing of the armour atlas, whose block the editor
    // maps their coordinates into.
    private static readonly (Vector2 Min, float Size) HelmChart = (new Vector2(8f / 512f), 496f / 512f);

    private static SceneObject Helm(string name, Vector3 size)
    {
        var mesh = MeshShapes.Box(size);
        mesh.Uv = mesh.Uv.Select(uv => HelmChart.Min + uv * HelmChart.Size).ToArray();
        var helm = SceneObject.CreateTemplate(name);
        var shell = SceneObject.CreateTemplate("Shell", helm.Transform);
        shell.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        shell.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(ShaderFamily.Standard, name);
        });
        return helm;
    }

    private static Texture2D Flat(int size, Color32 colour, string name)
    {
        var texture = new Texture2D(size, size, name);
        texture.SetPixels32(Enumerable.Repeat(colour, size * size).ToArray());
        return texture;
    }
}
