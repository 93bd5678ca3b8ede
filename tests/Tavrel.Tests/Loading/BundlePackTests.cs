/*
 * Takes a pack all the way from written bundle files to loaded objects. WritePack builds the
 * bundles and their manifest, Catalogue maps the race to paths inside them, and the test then asks
 * the config, texture and mesh loaders in turn. Each loader answers through a callback that sets a
 * local variable, and the world is stepped until that variable is filled. The order matters, since
 * the mesh part builds its slot from the config loaded first.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using TavrelConfig = Tavrel.Config;

namespace Tavrel.Tests.Loading;

/// <summary>The loaders against real bundle files: a small pack written into a temporary folder.</summary>
public class BundlePackTests
{
    /// <summary>
    /// Writes two bundles, so that a mesh from one can take its texture from the other.
    /// </summary>
    private static void WritePack()
    {
        // The loaders look for bundles in a folder per platform, so the name comes from
        // AssetBundleManager and is not spelled out.
        var platform = Path.Combine(AppPaths.StreamingAssetsPath, "AssetBundles", AssetBundleManager.PlatformName);
        Directory.CreateDirectory(platform);
        var body = SceneObject.CreateTemplate("Orc");
        var hips = SceneObject.CreateTemplate("Hips", body.Transform);
        SceneObject.CreateTemplate("Head", hips.Transform);
        var helm = SceneObject.CreateTemplate("Helm0");
        SceneObject.CreateTemplate("Visor", helm.Transform);
        // Names no prefab: the character is linked to the config through the catalogue's
        // prefabPath.
        var config = new TavrelConfig
        {
            folderName = "orc",
            headBone = "Head",
            availableTextures = new[] { TextureType.Skin },
            availableMeshes = new[] { new MeshTypeBone(MeshType.Helm, "Head") },
        };
        // Asset names must equal the last part of the catalogue paths: Orc/Meshes/Helm0 is asset
        // Helm0 in bundle orc.
        new BundleWriter("orc").AddConfig("OrcConfig", config).AddTemplate("Orc", body).AddTemplate("Helm0", helm)
            .AddTexture("Skin0", new Texture2D(8, 8, "Skin0")).WriteTo(platform);
        // The texture is 4 by 4 while the skin is 8 by 8, so its size alone tells which of the two
        // was loaded.
        new BundleWriter("shared").AddTexture("Helm0Red", new Texture2D(4, 4, "Helm0Red")).WriteTo(platform);
        BundleWriter.WriteManifest(platform, new[] { "orc", "shared" });
    }

    /// <summary>
    /// Mirrors the pack in catalogue form. The type numbers are single enumeration bits: 1 is Skin
    /// for textures and 8 is Helm for meshes.
    /// </summary>
    private static readonly object Catalogue = new
    {
        races = new[]
        {
            new
            {
                race = "orc", configPath = "Orc/Configs/OrcConfig", prefabPath = "Orc/Prefabs/Orc",
                textures = new[] { new { type = 1, texturePaths = new[] { new { colors = new[] { new { path = "Orc/Textures/Skin0" } } } } } },
                meshes = new[]
                {
                    new
                    {
                        type = 8,
                        meshPaths = new[] { new { modelPath = "Orc/Meshes/Helm0", textures = new[] { new { colors = new[] { new { path = "Shared/Helm0Red" } } } } } },
                    },
                },
            },
        },
    };

    [Fact]
    public void Configs_templates_textures_and_meshes_load_from_bundle_files()
    {
        using var content = new TestContent();
        WritePack();
        content.WriteCatalogue(Catalogue);
        var world = new World();
        var manager = new SceneObject("LoaderManager").AddComponent<LoaderManager>();
        // Captured before the first load, so the check at the end covers all three loaders.
        using var log = Log.Capture();

        TavrelConfig[]? configs = null;
        // The callback runs during a later step, so the variable stays null until the load is done
        // and doubles as the signal to stop stepping.
        manager.ConfigLoader.LoadConfigs(c => configs = c);
        OffThreadLoads.StepUntil(world, () => configs != null);
        var orc = Assert.Single(configs!);
        Assert.Equal(("orc", "Head"), (orc.folderName, orc.headBone));
        Assert.Equal(new[] { TextureType.Skin }, orc.availableTextures);
        Assert.Equal((MeshType.Helm, "Head"), (orc.availableMeshes[0].mesh, orc.availableMeshes[0].boneName));
        // Proves that the prefab was attached and that its hierarchy survived the file, two levels
        // deep.
        Assert.Equal("Head", orc.prefab!.Transform.Find("Hips/Head")!.SceneObject.Name);

        Texture2D?[]? skin = null;
        manager.TextureLoader.LoadTexture(new[] { "Orc/Textures/Skin0" }, (t, _) => skin = t);
        OffThreadLoads.StepUntil(world, () => skin != null);
        Assert.Equal((8, 8), (skin![0]!.Width, skin[0]!.Height));

        SceneObject?[]? helms = null;
        AbstractTexture[]? helmTextures = null;
        // The slot only tells the loader which race and mesh type to look up, so a fake loader is
        // enough inside it, and the real MeshLoader does the work below.
        var slot = Tavrel.Mesh.MeshFactory.Create(new Meshes.FakeMeshLoader(), orc.availableMeshes[0], orc)!;
        manager.MeshLoader.ParseMeshes(slot, (m, t) => (helms, helmTextures) = (m, t));
        // The callback hands over texture objects that may still be loading, so wait for both. The
        // two variables are set together, so helmTextures is not null once helms is set.
        OffThreadLoads.StepUntil(world, () => helms != null && helmTextures!.All(t => t.IsReady));
        // The visor is a child of the helm template, so finding it shows that whole objects are
        // loaded and not just their roots.
        Assert.Equal("Visor", Assert.Single(helms!)!.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(4, helmTextures![0].Current!.Width);
        Assert.Empty(log.Errors);
    }
}
