using System.Collections;
using Engine.Assets;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;
using Tavrel.JSONMap;

namespace Tavrel.AssetBundleLoader;

/// <summary>
/// Loads every race of the catalogue, one after another: its config asset, then its
/// template, which replaces whatever template the config named.
/// </summary>
public class ConfigLoader : IConfigLoader
{
    /// <inheritdoc />
    public void LoadConfigs(Action<Config[]> callback) => StartCoroutine(LoadConfigsCoroutine(callback));

    private static TaskHandle? StartCoroutine(IEnumerator cor) => LoaderManager.StartLoaderTask(cor);

    private IEnumerator LoadConfigsCoroutine(Action<Config[]> callback)
    {
        var catalogue = BundleCatalogue.Read();
        var configs = new List<Config>();
        foreach (var race in BundleCatalogue.Entries(catalogue.races))
        {
            if (race.configPath == null || race.prefabPath == null)
            {
                Log.Error($"The catalogue entry of race \"{race.race}\" names no config or no template; the race is left out.");
                continue;
            }
            yield return LoadConfigCoroutine(race.configPath, race.prefabPath, configs.Add);
        }
        callback(configs.ToArray());
    }

    private IEnumerator LoadConfigCoroutine(string configPath, string prefabPath, Action<Config> callback)
    {
        var (configBundle, configAsset) = AssetPath.Split(configPath);
        while (!BundleSource.IsReady) yield return null;
        var configLoad = BundleSource.Request(configBundle, configAsset, AssetKind.Config);
        if (configLoad == null)
        {
            BundleSource.LogRefused(configAsset, configBundle);
            yield break;
        }
        yield return configLoad;
        var config = configLoad.GetAsset<Config>();
        if (config == null)
        {
            Log.Error($"The AssetBundle {configBundle} holds no config {configAsset}; the race is left out.");
            yield break;
        }

        var (prefabBundle, prefabAsset) = AssetPath.Split(prefabPath);
        var prefabLoad = BundleSource.Request(prefabBundle, prefabAsset, AssetKind.Template);
        if (prefabLoad == null)
        {
            BundleSource.LogRefused(prefabAsset, prefabBundle);
            yield break;
        }
        yield return prefabLoad;
        var prefab = prefabLoad.GetAsset<SceneObject>();
        if (prefab == null)
        {
            Log.Error($"The AssetBundle {prefabBundle} holds no template {prefabAsset}; the race \"{config.folderName}\" is left out.");
            yield break;
        }
        config.prefab = prefab;
        callback(config);
    }
}
