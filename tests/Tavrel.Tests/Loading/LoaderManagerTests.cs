using Engine.Assets;
using Engine.Scene;

namespace Tavrel.Tests.Loading;

public class LoaderManagerTests
{
    private static LoaderManager AddManager(string name, LoaderType type = LoaderType.AssetBundle) =>
        new SceneObject(name).AddComponent<LoaderManager>(m => m.Type = type);

    [Fact]
    public void Another_back_end_is_ready_in_the_start_hook_and_prepares_no_bundle_source()
    {
        using var content = new TestContent();
        var world = new World();
        var manager = AddManager("Loader", (LoaderType)1);
        Assert.Same(manager, LoaderManager.Instance);
        Assert.False(manager.IsReady);
        world.Step(0.02f);
        Assert.True(manager.IsReady);
        Assert.Null(AssetBundleManager.Instance.SourceBase);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_its_own_object_and_the_first_stays()
    {
        using var content = new TestContent();
        var world = new World();
        var first = AddManager("Loader");
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.True(first.IsReady);

        LoaderManager? second = null;
        world.LoadScene(_ => second = AddManager("Loader in the next scene"));
        Assert.True(second!.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, LoaderManager.Instance);
        Assert.True(first.IsReady);
    }

    [Fact]
    public void Each_loader_is_created_once_on_first_request()
    {
        var world = new World();
        var manager = AddManager("Loader");
        Assert.Same(manager.ConfigLoader, manager.ConfigLoader);
        Assert.Same(manager.TextureLoader, manager.TextureLoader);
        Assert.Same(manager.MeshLoader, manager.MeshLoader);
        Assert.IsType<AssetBundleLoader.ConfigLoader>(manager.ConfigLoader);
        Assert.IsType<AssetBundleLoader.TextureLoader>(manager.TextureLoader);
        Assert.IsType<AssetBundleLoader.MeshLoader>(manager.MeshLoader);
    }
}
