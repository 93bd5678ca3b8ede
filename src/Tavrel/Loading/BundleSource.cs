using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Scene;
using Engine.Services;

namespace Tavrel.AssetBundleLoader;

/// <summary>
/// The loaders' one way into the asset bundles, with their shared error line. A world may be
/// given another source (tests use one that answers on cue); otherwise requests go to the
/// world's asset-bundle manager.
/// </summary>
internal static class BundleSource
{
    private static readonly ConditionalWeakTable<World, IBundleSource> Substitutes = new();

    /// <summary>The source of the current world.</summary>
    public static IBundleSource Current =>
        World.Current is { } world && Substitutes.TryGetValue(world, out var source) ? source : AssetBundleSource.Shared;

    /// <summary>Serves <paramref name="world"/>'s requests from <paramref name="source"/>.</summary>
    public static void Substitute(World world, IBundleSource source) => Substitutes.AddOrUpdate(world, source);

    /// <summary>Asks for an asset; null when the bundle source refuses the request.</summary>
    public static LoadAssetOperation? Request(string bundle, string asset, AssetKind kind) =>
        Current.LoadAssetAsync(bundle, asset, kind);

    /// <summary>Writes the error line for a refused request.</summary>
    public static void LogRefused(string asset, string bundle) =>
        Log.Error("Failed AssetBundleLoadAssetOperation on " + asset + " from the AssetBundle " + bundle + ".");

    /// <summary>
    /// A task that ends when <paramref name="operation"/> has finished, so a loader can run the
    /// operation on the loader manager and wait for it.
    /// </summary>
    public static IEnumerator Wait(LoadOperation operation)
    {
        yield return operation;
    }

    /// <summary>
    /// The template hierarchy a finished template load gave, or null. Bundles hand out a
    /// wrapped hierarchy; the slots and the config manager copy its root into the scene.
    /// </summary>
    public static SceneObject? TemplateOf(LoadAssetOperation load) => load.GetAsset<object>() switch
    {
        ObjectTemplate template => template.Root,
        SceneObject root => root,
        _ => null,
    };

    /// <summary>True once the registered loader manager can serve requests.</summary>
    public static bool IsReady => LoaderManager.Instance?.IsReady == true;
}
