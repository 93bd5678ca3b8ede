/*
 * Builds the default content pack on disk and loads all that its catalogue and configs list
 * through the real loaders. The fixture creates the pack once for the class and deletes it
 * afterwards. The single test points AppPaths at the pack, loads the configs, then passes each one
 * to the helpers for textures, meshes and effects. Loads finish off the main thread, so each
 * helper starts a request and steps the world until its callback has answered.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Tavrel.AssetBundleLoader;
using Tavrel.Content.Pack;
using Tavrel.FX;
using Tavrel.JSONMap;
using Tavrel.Tests.Meshes;
using TavrelConfig = Tavrel.Config;

namespace Tavrel.Tests.Loading;

/// <summary>The default content pack, built once into a temporary folder for the tests of this class.</summary>
public sealed class DefaultPackFolder : IDisposable
{
    /// <summary>Builds the full pack.</summary>
    public DefaultPackFolder()
    {
        // The fresh GUID gives each run its own folder, so parallel runs cannot meet in one pack.
        Root = Path.Combine(Path.GetTempPath(), "tavrel-default-pack-" + Guid.NewGuid().ToString("N"));
        new ContentPackBuilder().Build(Root);
    }

    /// <summary>The pack's root (Resources/ and StreamingAssets/).</summary>
    public string Root { get; }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>Every race of the default pack through the real loaders, with no error line.</summary>
public class DefaultPackTests : IClassFixture<DefaultPackFolder>
{
    /// <summary>
    /// Handed in by xUnit, which creates the test class anew for each test but shares this one
    /// fixture among them.
    /// </summary>
    private readonly DefaultPackFolder _pack;

    public DefaultPackTests(DefaultPackFolder pack) => _pack = pack;

    /// <summary>
    /// Carries just a race and a texture type, enough to ask the texture loader for a table without
    /// building a character.
    /// </summary>
    private sealed class Slot : AbstractTexture
    {
        public Slot(string race, TextureType type) : base(null!, race, 0, 0) => Type = type;

        public override string? GetFolderPath() => null;
    }

    [Fact]
    public void Every_config_template_texture_table_and_slot_of_every_race_loads()
    {
        // Both paths are set before the manager exists and the catalogue is read. The data
        // directory is a name inside the pack that this class never creates, which keeps a
        // developer's own user data out of the result.
        AppPaths.SetDataDirectory(Path.Combine(_pack.Root, "no-user-data"));
        AppPaths.SetContentDirectory(_pack.Root);
        try
        {
            using var log = Log.Capture();
            // Comes before the scene object, since a new world becomes the current one and the
            // manager registers there.
            var world = new World();
            AssetBundleManager.Instance.LazyTextureDecode = true;
            var manager = new SceneObject("LoaderManager").AddComponent<LoaderManager>();
            var catalogue = BundleCatalogue.Read();
            Assert.True(catalogue.races.Length >= 3);

            TavrelConfig[]? configs = null;
            manager.ConfigLoader.LoadConfigs(c => configs = c);
            OffThreadLoads.StepUntil(world, () => configs != null);
            // Compares names in order, so a race the loader left out shows up here as well as in
            // the log.
            Assert.Equal(catalogue.races.Select(r => r.race), configs!.Select(c => c.folderName));

            foreach (var config in configs!)
            {
                Assert.NotNull(config.prefab);
                LoadsEveryTexture(world, manager, config);
                LoadsEveryMeshSlot(world, manager, config);
                LoadsEveryEffectSlot(world, manager, config);
            }
            Assert.Empty(log.Errors);
        }
        finally
        {
            // AppPaths is static, so without this reset later tests in the process would go on
            // reading from a deleted pack.
            AppPaths.SetDataDirectory(null);
            AppPaths.SetContentDirectory(null);
        }
    }

    private static void LoadsEveryTexture(World world, LoaderManager manager, TavrelConfig config)
    {
        Assert.NotEmpty(config.availableTextures);
        foreach (var type in config.availableTextures)
        {
            // The table is jagged. It must have at least one row and no empty row before it is
            // flattened into one list of paths.
            var table = manager.TextureLoader.ParseTextures(new Slot(config.folderName, type), null);
            Assert.True(table is { Length: > 0 }, $"{config.folderName} {type}: no texture table");
            Assert.All(table!, row => Assert.NotEmpty(row));
            LoadsAll(world, manager, table!.SelectMany(r => r).ToArray(), $"{config.folderName} {type}");
        }
    }

    private static void LoadsEveryMeshSlot(World world, LoaderManager manager, TavrelConfig config)
    {
        Assert.NotEmpty(config.availableMeshes);
        foreach (var entry in config.availableMeshes)
        {
            var slot = Tavrel.Mesh.MeshFactory.Create(new FakeMeshLoader(), entry, config)!;
            SceneObject?[]? templates = null;
            AbstractTexture[]? textures = null;
            // A separate flag is needed because null is a possible answer for the templates;
            // waiting for a non-null array would hide that case until the wait ran out.
            var answered = false;
            manager.MeshLoader.ParseMeshes(slot, (m, t) => (templates, textures, answered) = (m, t, true));
            OffThreadLoads.StepUntil(world, () => answered);
            Assert.True(templates is { Length: > 0 }, $"{config.folderName} {entry.mesh}: no meshes");
            Assert.All(templates!, Assert.NotNull);
            // The two arrays run in parallel: the texture at index i belongs to the mesh at index
            // i.
            Assert.Equal(templates!.Length, textures!.Length);
            foreach (var texture in textures)
            {
                Assert.NotEmpty(texture.textures);
                LoadsAll(world, manager, texture.textures.SelectMany(r => r).ToArray(), $"{config.folderName} {entry.mesh} mesh textures");
            }
        }
    }

    /// <summary>
    /// Unlike textures and meshes, the list of effects may be empty; a race without any passes.
    /// </summary>
    private static void LoadsEveryEffectSlot(World world, LoaderManager manager, TavrelConfig config)
    {
        foreach (var entry in config.availableFxMeshes)
        {
            var slot = FxMeshFactory.Create(new FakeMeshLoader(), entry, config)!;
            SceneObject?[]? templates = null;
            var answered = false;
            manager.MeshLoader.ParseMeshes(slot, m => (templates, answered) = (m, true));
            OffThreadLoads.StepUntil(world, () => answered);
            Assert.True(templates is { Length: > 0 }, $"{config.folderName} {entry.mesh}: no effects");
            Assert.All(templates!, Assert.NotNull);
        }
    }

    /// <summary>
    /// The result lines up with the paths by index, and a texture that failed is null at its place,
    /// so the message can name the exact path.
    /// </summary>
    private static void LoadsAll(World world, LoaderManager manager, string[] paths, string what)
    {
        Texture2D?[]? loaded = null;
        manager.TextureLoader.LoadTexture(paths, (t, _) => loaded = t);
        OffThreadLoads.StepUntil(world, () => loaded != null);
        for (var i = 0; i < paths.Length; i++)
            Assert.True(loaded![i] != null, $"{what}: {paths[i]} did not load");
    }
}
