/*
 * Checks how a LoaderManager becomes ready, how it registers as the one instance of its world and
 * how it hands out its loaders. Most tests run it in a LoadingWorld, whose fake source counts
 * initialisations and variant clears; the last one uses real bundle files. Readiness is decided in
 * the start hook or a later frame, so back end and manifest are set before the first step.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Tavrel.AssetBundleLoader;

namespace Tavrel.Tests.Loading;

public class LoaderManagerTests
{
    /// <summary>
    /// Worked out at each use, so it follows the streaming assets path in force at that moment. The
    /// source base ends in a slash.
    /// </summary>
    private static string ExpectedBase => Path.Combine(AppPaths.StreamingAssetsPath, "AssetBundles") + "/";

    [Fact]
    public void Another_back_end_is_ready_in_the_start_hook_and_prepares_no_bundle_source()
    {
        using var w = new LoadingWorld(ready: false);
        // Any value other than LoaderType.AssetBundle serves here; it is set before the step
        // because the start hook acts on it.
        w.manager.Type = (LoaderType)1;
        Assert.Same(w.manager, LoaderManager.Instance);
        Assert.False(w.manager.IsReady);
        w.Step();
        Assert.True(w.manager.IsReady);
        Assert.Null(w.bundles.sourceBase);
        Assert.Equal(0, w.bundles.initializations);
        Assert.False(w.manager.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void With_nothing_to_wait_for_the_manager_is_ready_in_the_frame_of_its_start_hook()
    {
        using var w = new LoadingWorld(ready: false);
        Assert.False(w.manager.IsReady);
        w.Step();
        Assert.True(w.manager.IsReady);
        Assert.Equal(ExpectedBase, w.bundles.sourceBase);
        Assert.Equal((1, 1), (w.bundles.initializations, w.bundles.variantClears));
        Assert.True(w.manager.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void The_manager_waits_for_the_manifest_and_is_ready_in_the_first_frame_after_it()
    {
        using var w = new LoadingWorld(ready: false);
        var manifest = new FakeManifest();
        w.bundles.manifest = manifest;
        // The first step runs the start hook and the second shows that the manager goes on
        // waiting. Variants are cleared only once the manifest is done, so the count is still 0.
        w.Step();
        w.Step();
        Assert.False(w.manager.IsReady);
        Assert.Equal(0, w.bundles.variantClears);
        manifest.Release();
        w.Step();
        Assert.True(w.manager.IsReady);
        Assert.Equal(1, w.bundles.variantClears);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_its_own_object_and_the_first_stays()
    {
        using var w = new LoadingWorld();
        var first = w.manager;
        Assert.True(first.IsReady);

        LoaderManager? second = null;
        // The callback creates the second manager while the new scene is set up. It finds the
        // first one registered and removes its own object, and the count of 1 below shows that it
        // never initialised the source.
        w.world.LoadScene(_ => second = new SceneObject("Loader in the next scene").AddComponent<LoaderManager>());
        w.Step();
        Assert.True(second!.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, LoaderManager.Instance);
        Assert.True(first.IsReady);
        Assert.Equal(1, w.bundles.initializations);
    }

    [Fact]
    public void Once_the_registered_manager_is_gone_the_next_one_registers_and_worlds_keep_their_own()
    {
        using var w = new LoadingWorld();
        // The registration is gone at once, without a step, so the next manager can take its place
        // in the same frame.
        w.world.Destroy(w.manager.SceneObject);
        Assert.Null(LoaderManager.Instance);
        var next = new SceneObject("Next").AddComponent<LoaderManager>();
        Assert.False(next.SceneObject.IsDestroyed);
        Assert.Same(next, LoaderManager.Instance);

        // Creating a world makes it current, and Instance is looked up per current world, hence
        // null here. Switching World.Current back finds the earlier manager again.
        var other = new World();
        Assert.Null(LoaderManager.Instance);
        var own = new SceneObject("Other world's").AddComponent<LoaderManager>();
        Assert.Same(own, LoaderManager.Instance);
        World.Current = w.world;
        Assert.Same(next, LoaderManager.Instance);
        GC.KeepAlive(other);
    }

    [Fact]
    public void Each_loader_is_created_once_on_first_request()
    {
        using var w = new LoadingWorld();
        var manager = w.manager;
        Assert.Same(manager.ConfigLoader, manager.ConfigLoader);
        Assert.Same(manager.TextureLoader, manager.TextureLoader);
        Assert.Same(manager.MeshLoader, manager.MeshLoader);
        Assert.IsType<ConfigLoader>(manager.ConfigLoader);
        Assert.IsType<TextureLoader>(manager.TextureLoader);
        Assert.IsType<MeshLoader>(manager.MeshLoader);
    }

    [Fact]
    public void Against_real_bundles_the_manager_reads_the_manifest_and_requests_are_served()
    {
        // Has to come first, as the platform path below is built from the content folder it sets
        // up.
        using var content = new TestContent();
        var platform = Path.Combine(AppPaths.StreamingAssetsPath, "AssetBundles", AssetBundleManager.PlatformName);
        Directory.CreateDirectory(platform);
        new BundleWriter("orc").AddTexture("Skin0", new Texture2D(4, 4)).WriteTo(platform);
        BundleWriter.WriteManifest(platform, new[] { "orc" });

        // This world has no substituted source, so requests reach the real AssetBundleManager. The
        // files are already on disk when the manager starts reading the manifest.
        var world = new World();
        var manager = new SceneObject("LoaderManager").AddComponent<LoaderManager>();
        OffThreadLoads.StepUntil(world, () => manager.IsReady);
        Assert.Equal(ExpectedBase, AssetBundleManager.Instance.SourceBase);
        // Not null means only that the request was accepted; the texture need not be loaded yet.
        // Bundle elf is not in the manifest, so its request is refused.
        Assert.NotNull(BundleSource.Request("orc", "Skin0", AssetKind.Texture));
        Assert.Null(BundleSource.Request("elf", "Skin0", AssetKind.Texture));
    }
}
