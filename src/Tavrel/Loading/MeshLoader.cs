/*
 * Answers a slot's request by scanning the catalogue for entries that match its race and type,
 * loading their templates one at a time, and calling back once at the end. Both ParseMeshes
 * overloads start a task on the loader manager and share LoadMeshCoroutine for the single
 * template. Results are stored by catalogue index, so a failed load leaves null in its place and
 * the positions after it do not shift.
 */
using System.Collections;
using Engine.Assets;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;
using Tavrel.FX;
using Tavrel.JSONMap;
using Tavrel.Mesh;

namespace Tavrel.AssetBundleLoader;

/// <summary>
/// Fills mesh and effect slots: loads, one after another, every template the catalogue lists
/// for a slot and, for mesh slots, gives each mesh a texture slot of its own texture table.
/// </summary>
public class MeshLoader : IMeshLoader
{
    /// <inheritdoc />
    public void ParseMeshes(AbstractFXMesh mesh, Action<SceneObject?[]?> callback) =>
        StartCoroutine(ParseFx(mesh, callback));

    /// <inheritdoc />
    public void ParseMeshes(AbstractMesh mesh, Action<SceneObject?[]?, AbstractTexture[]?> callback) =>
        StartCoroutine(Parse(mesh, callback));

    private static TaskHandle? StartCoroutine(IEnumerator cor) => LoaderManager.StartLoaderTask(cor);

    private IEnumerator ParseFx(AbstractFXMesh mesh, Action<SceneObject?[]?> callback)
    {
        // Stays null unless an entry matches, which lets the caller tell "no entry" from an entry
        // with an empty path list, which gives an empty array.
        SceneObject?[]? templates = null;
        foreach (var race in BundleCatalogue.Entries(BundleCatalogue.Read().races))
        {
            if (race.race != mesh.CharacterRace) continue;
            foreach (var slot in BundleCatalogue.Entries(race.fxs))
            {
                if (slot.type != mesh.FxType) continue;
                var loaded = new SceneObject?[slot.meshPaths.Length];
                for (var index = 0; index < loaded.Length; index++)
                {
                    // A fresh variable for each pass: the lambda captures it rather than the
                    // loop's shared counter, so the template lands at its own index.
                    var at = index;
                    yield return LoadMeshCoroutine(slot.meshPaths[at]?.path ?? "", t => loaded[at] = t);
                }
                // A later matching entry replaces the earlier result rather than adding to it:
                // matches with 3 and 2 paths load five templates but answer with the last 2.
                templates = loaded;
            }
        }
        callback(templates);
    }

    private IEnumerator Parse(AbstractMesh mesh, Action<SceneObject?[]?, AbstractTexture[]?> callback)
    {
        SceneObject?[]? templates = null;
        AbstractTexture[]? textures = null;
        // One loader serves all texture slots made here; it keeps no state, so sharing it is
        // harmless.
        var textureLoader = new TextureLoader();
        foreach (var race in BundleCatalogue.Entries(BundleCatalogue.Read().races))
        {
            if (race.race != mesh.CharacterRace) continue;
            foreach (var slot in BundleCatalogue.Entries(race.meshes))
            {
                if (slot.type != mesh.MeshType) continue;
                var loaded = new SceneObject?[slot.meshPaths.Length];
                var meshTextures = new AbstractTexture[slot.meshPaths.Length];
                for (var index = 0; index < loaded.Length; index++)
                {
                    var at = index;
                    // A null entry still takes its place in both arrays, so the indices of
                    // templates and texture slots stay matched.
                    var entry = slot.meshPaths[at] ?? new BundleMesh();
                    yield return LoadMeshCoroutine(entry.modelPath, t => loaded[at] = t);
                    // Made whether or not the template loaded, so the texture array has no nulls.
                    // Table builds new arrays, which keeps the slot's table apart from the shared
                    // catalogue.
                    meshTextures[at] = new MeshTexture(textureLoader, mesh.CharacterRace, BundleCatalogue.Table(entry.textures));
                }
                templates = loaded;
                textures = meshTextures;
            }
        }
        // Both are set together from the same entry, so they are either both null or of equal
        // length.
        callback(templates, textures);
    }

    /// <summary>
    /// Calls back only when the request was accepted, and then possibly with null; on the early
    /// exits the caller's array keeps its initial null.
    /// </summary>
    private IEnumerator LoadMeshCoroutine(string path, Action<SceneObject?> callback)
    {
        // An entry without a path leaves its place empty, like a template that did not load.
        if (path.Length == 0)
        {
            Log.Error("A mesh entry of the catalogue names no template path; its place stays empty.");
            yield break;
        }
        var (bundle, asset) = AssetPath.Split(path);
        while (!BundleSource.IsReady) yield return null;
        var load = BundleSource.Request(bundle, asset, AssetKind.Template);
        if (load == null)
        {
            BundleSource.LogRefused(asset, bundle);
            yield break;
        }
        yield return (object?)StartCoroutine(BundleSource.Wait(load)) ?? load;
        callback(BundleSource.TemplateOf(load));
    }
}
