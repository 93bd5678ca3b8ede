using System.Collections;
using Engine.Assets;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;

namespace Tavrel;

/// <summary>
/// Stores the current character's look as a named preset (a record file and three PNG
/// images), lists the stored presets, and restores one onto the current character. Saving
/// writes every file beside its target first and moves them into place afterwards, the
/// record last, so a save that fails at any step leaves the earlier preset whole. Names
/// that are not one usable folder name everywhere are refused here too, whoever asks.
/// </summary>
public class SaveManager : Behaviour
{
    /// <summary>The texture side of presets; the scene's texture manager when not set.</summary>
    public IPresetTextureManager? textureManager;

    /// <summary>The mesh side of presets; the scene's mesh manager when not set.</summary>
    public IPresetMeshManager? meshManager;

    private TaskHandle? _pendingRestore;

    /// <summary>The registered save manager of the current world, or null.</summary>
    public static SaveManager? Instance => SceneSingleton<SaveManager>.Instance;

    /// <summary>The folder of the stored presets: the persistent data folder + "/Saves/".</summary>
    public string SavePath => PresetFiles.SavesFolder;

    /// <summary>Whether a restore is waiting for the managers to finish a merge or build.</summary>
    public bool IsRestorePending => _pendingRestore is { IsDone: false };

    private IPresetTextureManager? Textures => textureManager ?? TextureManager.Instance;

    private IPresetMeshManager? Meshes => meshManager ?? (MeshManager.Instance is { } m ? new MeshManagerPresets(m) : null);

    /// <inheritdoc />
    protected override void OnWake() => SceneSingleton<SaveManager>.Register(this);

    /// <summary>Saves the current character under <paramref name="fileName"/>.</summary>
    public void OnSaveClick(string fileName)
    {
        if (PresetControls.UsesBundles()) Save(fileName);
    }

    /// <summary>Restores the preset <paramref name="fileName"/> onto the current character.</summary>
    public void OnLoadClick(string fileName)
    {
        if (PresetControls.UsesBundles()) Load(fileName);
    }

    /// <summary>Does nothing: its control is always hidden.</summary>
    public void OnSavePrefabClick() { }

    /// <summary>
    /// The names of the stored presets, one per folder under <see cref="SavePath"/>, in the
    /// order the file system lists them. Creates the folder when it is missing.
    /// </summary>
    public string[] GetSaves()
    {
        try
        {
            if (!Directory.Exists(SavePath))
            {
                Directory.CreateDirectory(SavePath);
                return Array.Empty<string>();
            }
            return Directory.GetDirectories(SavePath).Select(d => Path.GetFileName(d)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The presets in {SavePath} cannot be listed: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Writes the preset <paramref name="characterName"/>: three images, then the record.</summary>
    internal void Save(string characterName)
    {
        var fail = $"The preset \"{characterName}\" cannot be saved";
        if (PresetName.Check(characterName) is { } unusable)
        {
            Log.Error($"{fail}: {unusable}.");
            return;
        }
        var textures = Textures;
        var meshes = Meshes;
        if (textures == null || meshes == null)
        {
            Log.Error($"{fail}: there is no {(textures == null ? "texture" : "mesh")} manager.");
            return;
        }
        var skin = textures.GetMergedTexture();
        var armor = meshes.ArmorTexture;
        var cloak = textures.GetCloakTexture();
        // A character without a cloak layer has no cloak image to store (it is never read back).
        var hasCloak = textures.GetTextureSlots().Any(s => s.Type == TextureType.Cloak);
        if (skin == null || armor == null || (cloak == null && hasCloak))
        {
            Log.Error($"{fail}: the {(skin == null ? "skin atlas" : armor == null ? "armour atlas" : "cloak texture")} is not ready.");
            return;
        }

        var data = new SaveData();
        data.InitData(textures, meshes);
        byte[] skinPng = Array.Empty<byte>(), armorPng = Array.Empty<byte>(), cloakPng = Array.Empty<byte>();
        try
        {
            // The three images are independent; encoding them side by side keeps the frame short.
            Parallel.Invoke(() => skinPng = skin.EncodeToPng(), () => armorPng = armor.EncodeToPng(), () => cloakPng = cloak?.EncodeToPng() ?? Array.Empty<byte>());
        }
        catch (AggregateException e)
        {
            Log.Error($"{fail}: an image cannot be encoded ({e.InnerException?.Message}).");
            return;
        }
        try
        {
            WriteFiles(characterName, skinPng, armorPng, cloakPng, SaveDataFormat.Write(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"{fail}: {e.Message}");
        }
    }

    // An empty cloak image means the character has none: an older one of the preset goes.
    private void WriteFiles(string name, byte[] skin, byte[] armor, byte[] cloak, byte[] record)
    {
        Directory.CreateDirectory(PresetFiles.ImagesFolder);
        Directory.CreateDirectory(PresetFiles.ImagesFolder + name);
        Directory.CreateDirectory(SavePath + name);
        var cloakPath = PresetFiles.ImagePath(name, PresetFiles.CloakImage);
        using var files = new StagedFiles();
        files.Stage(PresetFiles.ImagePath(name, PresetFiles.SkinImage), skin);
        files.Stage(PresetFiles.ImagePath(name, PresetFiles.ArmorImage), armor);
        if (cloak.Length > 0) files.Stage(cloakPath, cloak);
        files.Stage(PresetFiles.RecordPath(name), record);
        files.Commit();
        if (cloak.Length == 0) File.Delete(cloakPath);
    }

    /// <summary>
    /// Reads the preset <paramref name="characterName"/> and restores it. Nothing happens
    /// without a record; a record that cannot be read restores nothing. While a merge or an
    /// atlas build runs, the restore waits until both managers are ready.
    /// </summary>
    internal void Load(string characterName)
    {
        var fail = $"The preset \"{characterName}\" cannot be loaded";
        if (PresetName.Check(characterName) is { } unusable)
        {
            Log.Error($"{fail}: {unusable}.");
            return;
        }
        var path = PresetFiles.RecordPath(characterName);
        if (!File.Exists(path)) return;
        if (!SaveDataFormat.TryReadFile(path, out var data, out var error))
        {
            Log.Error($"{fail}: {path}: {error}.");
            return;
        }
        var absent = data!.meshes == null ? "meshes" : data.fxMeshes == null ? "fxMeshes" : data.textures == null ? "textures" : null;
        if (absent != null)
        {
            Log.Error($"{fail}: its record holds no \"{absent}\" entries.");
            return;
        }
        var textures = Textures;
        var meshes = Meshes;
        if (textures == null || meshes == null)
        {
            Log.Error($"{fail}: there is no {(textures == null ? "texture" : "mesh")} manager.");
            return;
        }

        var skin = ResourceFolder.LoadTexture(PresetFiles.ImageResource(characterName, PresetFiles.SkinImage));
        var armor = ResourceFolder.LoadTexture(PresetFiles.ImageResource(characterName, PresetFiles.ArmorImage));
        StopTask(_pendingRestore);
        _pendingRestore = null;
        if (textures.IsReady && meshes.IsReady) Restore(textures, meshes, data, skin, armor);
        else _pendingRestore = StartTask(RestoreWhenReady(textures, meshes, data, skin, armor));
    }

    // A merge or build that ends after a restore would replace the restored atlas, and could
    // reach slots whose restored textures are not loaded yet; so the restore goes after it.
    private static IEnumerator RestoreWhenReady(IPresetTextureManager textures, IPresetMeshManager meshes, SaveData data, Engine.Rendering.Texture2D? skin, Engine.Rendering.Texture2D? armor)
    {
        while (!textures.IsReady || !meshes.IsReady) yield return null;
        Restore(textures, meshes, data, skin, armor);
    }

    private static void Restore(IPresetTextureManager textures, IPresetMeshManager meshes, SaveData data, Engine.Rendering.Texture2D? skin, Engine.Rendering.Texture2D? armor)
    {
        textures.LoadTexture(skin, data.textures!, data.selectedCloak, data.equipShortRobe, data.equipLongRobe);
        meshes.LoadMeshes(armor, data.meshes!, data.fxMeshes!);
    }
}
