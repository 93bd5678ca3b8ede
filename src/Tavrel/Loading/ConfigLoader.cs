/*
 * Walks the catalogue's races in order and turns each into a config with its template attached,
 * then hands the caller one array. LoadConfigs only starts the outer routine as a task on the
 * loader manager; that routine yields one inner routine per race, so races load in sequence. The
 * inner routine reports success through a callback and failure by logging and ending without
 * calling it, so a failed race leaves no gap or null in the result.
 */
using System.Collections;
using Engine.Assets;
using Engine.Scene;
using Engine.Serialization;
using Engine.Services;
using Engine.Tasks;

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
            // Without both paths there is nothing to ask the bundles for.
            if (race.configPath.Length == 0 || race.prefabPath.Length == 0)
            {
                Log.Error($"The catalogue entry of race \"{race.race}\" names no {(race.configPath.Length == 0 ? "configPath" : "prefabPath")}; the race is left out.");
                continue;
            }
            // Add runs only for a race whose config and template both loaded: of three races with
            // the second refused, the list holds the first and third, in that order.
            yield return LoadConfigCoroutine(race.configPath, race.prefabPath, configs.Add);
        }
        // Reached even when no race loaded; the caller then gets an empty array, not null.
        callback(configs.ToArray());
    }

    private IEnumerator LoadConfigCoroutine(string configPath, string prefabPath, Action<Config> callback)
    {
        // Only the first and last parts of the path count: "Races/Elf/ElfConfig" asks bundle
        // "races" for asset "ElfConfig".
        var (configBundle, configAsset) = AssetPath.Split(configPath);
        while (!BundleSource.IsReady) yield return null;
        var configLoad = BundleSource.Request(configBundle, configAsset, AssetKind.Config);
        if (configLoad == null)
        {
            BundleSource.LogRefused(configAsset, configBundle);
            yield break;
        }
        // Without a task handle the operation itself is yielded instead; the cast to object gives
        // the two unrelated types a common one for ??.
        yield return (object?)StartCoroutine(BundleSource.Wait(configLoad)) ?? configLoad;
        var config = AsConfig(configLoad);
        if (config == null)
        {
            Log.Error($"The AssetBundle {configBundle} gave no config {configAsset}; the race is left out.");
            yield break;
        }

        var (prefabBundle, prefabAsset) = AssetPath.Split(prefabPath);
        var prefabLoad = BundleSource.Request(prefabBundle, prefabAsset, AssetKind.Template);
        if (prefabLoad == null)
        {
            BundleSource.LogRefused(prefabAsset, prefabBundle);
            yield break;
        }
        yield return (object?)StartCoroutine(BundleSource.Wait(prefabLoad)) ?? prefabLoad;
        var prefab = BundleSource.TemplateOf(prefabLoad);
        if (prefab == null)
        {
            Log.Error($"The AssetBundle {prefabBundle} gave no template {prefabAsset}; the race \"{config.folderName}\" is left out.");
            yield break;
        }
        // Set before the callback, so no config reaches the list without its template.
        config.prefab = prefab;
        callback(config);
    }

    // Bundles store a config as its JSON text; a source may also hand out a config object.
    private static Config? AsConfig(LoadAssetOperation load) => load.GetAsset<object>() switch
    {
        Config config => config,
        TextAsset text => JsonMapper.FromJsonOrLog(text.Text, TavrelJsonContext.Default.Config, $"the config {load.AssetName} of the AssetBundle {load.BundleName}"),
        _ => null,
    };
}
