using Engine.Assets;
using Engine.Scene;
using Engine.Serialization;
using Tavrel.AssetBundleLoader;

namespace Tavrel.Tests.Loading;

/// <summary>
/// A world with a loader manager whose bundle requests go to a <see cref="FakeBundleSource"/>,
/// over a temporary content folder for the catalogue.
/// </summary>
internal sealed class LoadingWorld : IDisposable
{
    public readonly TestContent content = new();
    public readonly World world = new();
    public readonly FakeBundleSource bundles = new();
    public readonly LoaderManager manager;

    /// <summary>Creates the manager; with <paramref name="ready"/> steps one frame so it is ready.</summary>
    public LoadingWorld(bool ready = true)
    {
        BundleSource.Substitute(world, bundles);
        manager = new SceneObject("LoaderManager").AddComponent<LoaderManager>();
        if (ready) Step();
    }

    /// <summary>Steps one frame.</summary>
    public void Step() => world.Step(1 / 60f);

    /// <summary>A config asset as a bundle stores it: its JSON text.</summary>
    public static TextAsset ConfigAsset(string folderName) =>
        new(folderName, JsonMapper.ToJson(new global::Tavrel.Config { folderName = folderName, headBone = "Head" }));

    /// <summary>An object template with one child.</summary>
    public static SceneObject Template(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        SceneObject.CreateTemplate("Part", root.Transform);
        return root;
    }

    public void Dispose() => content.Dispose();
}
