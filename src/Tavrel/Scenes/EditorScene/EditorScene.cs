using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor scene's managers and panels, put together: the editor canvas with the two
/// atlas previews (hidden until F3) and the preset panels, the five managers, and the loading panel over
/// everything until the last character is ready. The stage (camera, light, ground) is the
/// program's; build it first, in the same scene load.
/// </summary>
public static class EditorScene
{
    /// <summary>Draw order of the editor canvas: below the loading panel.</summary>
    public const int CanvasSortOrder = 0;

    /// <summary>What <see cref="Build"/> made, for the program and its tests.</summary>
    public sealed record Parts(
        Canvas Canvas,
        LoaderManager Loader,
        ConfigManager Config,
        TextureManager Textures,
        MeshManager Meshes,
        SaveManager Saves,
        EditorPresetSetup.Parts Presets);

    /// <summary>
    /// Creates the editor's objects in the world being built. Call it inside a scene load, so
    /// that every manager has registered itself before the first start hook runs (the loading
    /// panel's progress task reads all four ready flags from the start).
    /// </summary>
    public static Parts Build()
    {
        var canvasObject = new SceneObject("EditorCanvas");
        var canvas = canvasObject.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);

        var loader = EditorLoadingSetup.AddLoaderManager();
        var config = EditorLoadingSetup.AddConfigManager();
        // The atlas previews are a developer's view: hidden until F3.
        var previews = UiNode.Create("AtlasPreviews", canvasObject, r => r.Stretch());
        previews.SetActive(false);
        canvasObject.AddComponent<AtlasPreviewToggle>(t => t.previews = previews);
        var textures = EditorTextureSetup.AddTextureManager(previews.Transform);
        var meshes = EditorMeshSetup.AddMeshManager(previews.Transform);
        var saves = EditorPresetSetup.AddSaveManager();
        // Files dropped on the window go to the save manager's import.
        saves.SceneObject.AddComponent<PresetDropTarget>();
        EditorControlsSetup.AddControlPanels(canvas.Transform);
        EditorHistorySetup.Add(canvas.Transform);
        var presets = EditorPresetSetup.AddPresetPanels(canvas.Transform);
        EditorExportSetup.AddExportButtons(canvas.Transform);
        canvasObject.AddComponent<EditorKeys>(k =>
        {
            k.saveToggle = presets.SaveToggle;
            k.loadToggle = presets.LoadToggle;
        });

        config.SceneObject.AddComponent<NoCharacterNotice>(n => n.loadingPanel = loader.loadingPanel);
        EditorPlayerSetup.Add();
        return new Parts(canvas, loader, config, textures, meshes, saves, presets);
    }
}
