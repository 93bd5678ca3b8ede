using System.Collections;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tasks;

namespace Tavrel.AssetBundleLoader;

/// <summary>
/// Serves texture slots from the catalogue and the asset bundles. Keeps nothing: the slots
/// cache what they receive.
/// </summary>
public class TextureLoader : ITextureLoader
{
    /// <inheritdoc />
    public void LoadTexture(string[] paths, Action<Texture2D?[], string[]> callback) =>
        StartCoroutine(LoadTextureCoroutine(paths, callback));

    /// <inheritdoc />
    public void UnloadTextures()
    {
        // Bundle textures stay with the bundle system; there is nothing to let go here.
    }

    /// <inheritdoc />
    public string[][]? ParseTextures(AbstractTexture texture, string? path) => Parse(texture);

    private static TaskHandle? StartCoroutine(IEnumerator cor) => LoaderManager.StartLoaderTask(cor);

    private IEnumerator LoadTextureCoroutine(string[] paths, Action<Texture2D?[], string[]> callback)
    {
        var textures = new Texture2D?[paths.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            var (bundle, asset) = AssetPath.Split(paths[i] ?? "");
            while (!BundleSource.IsReady) yield return null;
            var load = BundleSource.Request(bundle, asset, AssetKind.Texture);
            if (load == null)
            {
                // The refused path answers none and the call goes on: the caller still gets its
                // answer (a slot waiting for it would otherwise never become ready and hold the
                // editor at its loading panel), and the paths after it are still loaded, so one
                // bad entry never costs the slot its neighbours.
                BundleSource.LogRefused(asset, bundle);
                continue;
            }
            yield return (object?)StartCoroutine(BundleSource.Wait(load)) ?? load;
            textures[i] = load.GetAsset<Texture2D>();
            // Decoded in the background now, so the merge that first blends it need not, and
            // its colour read there too, so the appearance panel that shows it need not.
            DecodeAhead.Enqueue(textures[i], ReadColour);
        }
        callback(textures, paths);
    }

    private static readonly Action<Texture2D> ReadColour = t => ChoiceColour.Of(t);

    private static string[][]? Parse(AbstractTexture texture)
    {
        string[][]? table = null;
        foreach (var race in BundleCatalogue.Entries(BundleCatalogue.Read().races))
        {
            if (race.race != texture.CharacterRace) continue;
            foreach (var slot in BundleCatalogue.Entries(race.textures))
                if (slot.type == texture.Type) table = BundleCatalogue.Table(slot.texturePaths);
        }
        return table;
    }
}
