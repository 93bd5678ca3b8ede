using Engine.Services;

namespace Tavrel;

/// <summary>
/// Where a preset's files lie. The record is under the persistent data folder's "Saves"
/// (one sub-folder per preset, whose names are the list of presets); the images are under
/// the application data folder's "Resources/Character", where the resource folder finds
/// them by name.
/// </summary>
public static class PresetFiles
{
    /// <summary>The record's file name, the same in every preset folder.</summary>
    public const string RecordFile = "FileName.dat";

    /// <summary>The sidecar's file name, beside the record (<see cref="PresetManifest"/>).</summary>
    public const string ManifestFile = "preset.json";

    /// <summary>The thumbnail's file name, beside the record: a small picture of the character's head and shoulders.</summary>
    public const string ThumbnailFile = "thumb.png";

    /// <summary>Side of the thumbnail in pixels.</summary>
    public const int ThumbnailSize = 128;

    /// <summary>The content pack's version stamp, in its Resources folder (the pack builder writes it).</summary>
    public const string ContentVersionFile = "contentVersion.txt";

    /// <summary>Image file names: skin atlas, armour atlas, cloak texture.</summary>
    public const string SkinImage = "Character_texture", ArmorImage = "Armor_texture", CloakImage = "Cloak_texture";

    /// <summary>The folder holding every preset's record folder: persistent data + "/Saves/".</summary>
    public static string SavesFolder => AppPaths.PersistentDataPath + "/Saves/";

    /// <summary>The folder holding every preset's image folder: application data + "/Resources/Character/".</summary>
    public static string ImagesFolder => AppPaths.ApplicationDataPath + "/Resources/Character/";

    /// <summary>The record file of the preset <paramref name="name"/>.</summary>
    public static string RecordPath(string name) => SavesFolder + name + "/" + RecordFile;

    /// <summary>The sidecar of the preset <paramref name="name"/>, beside its record.</summary>
    public static string ManifestPath(string name) => SavesFolder + name + "/" + ManifestFile;

    /// <summary>The thumbnail of the preset <paramref name="name"/>, beside its record.</summary>
    public static string ThumbnailPath(string name) => SavesFolder + name + "/" + ThumbnailFile;

    /// <summary>The folder of the preset's record, sidecar and thumbnail.</summary>
    public static string RecordFolder(string name) => SavesFolder + name;

    /// <summary>The folder of the preset's images.</summary>
    public static string ImageFolder(string name) => ImagesFolder + name;

    /// <summary>
    /// Where a removed preset's folders go before they are deleted: out of the list at once, on
    /// the same disk so the move is whole, and emptied at the next start if a crash left it.
    /// </summary>
    public static string TrashFolder => AppPaths.PersistentDataPath + "/.removed-presets/";

    /// <summary>Deletes what removed presets left in <see cref="TrashFolder"/>; a failure is only logged (the folder is never listed).</summary>
    public static void EmptyTrash()
    {
        try
        {
            if (Directory.Exists(TrashFolder)) Directory.Delete(TrashFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The removed presets in {TrashFolder} could not all be deleted: {e.Message}");
        }
    }

    /// <summary>The content pack's version stamp file.</summary>
    public static string ContentVersionPath => Path.Combine(AppPaths.ContentResourcesPath, ContentVersionFile);

    /// <summary>The PNG file of one of the preset's images.</summary>
    public static string ImagePath(string name, string image) => ImagesFolder + name + "/" + image + ".png";

    /// <summary>The resource name the image is read back by (no extension).</summary>
    public static string ImageResource(string name, string image) => "Character/" + name + "/" + image;
}
