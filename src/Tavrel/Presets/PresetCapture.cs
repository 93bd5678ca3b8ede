using Engine.Rendering;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// Everything one save took from the frame thread when Save was pressed: the record, copies
/// of the three images (and of the thumbnail), the character's folder name and the paths of the preset's files. <see cref="Write"/> then encodes
/// and writes them on any thread, touching nothing the frame thread uses, so the look saved
/// is the look of that moment whatever is edited meanwhile.
/// </summary>
internal sealed class PresetCapture : IDisposable
{
    private readonly SaveData _record;
    private readonly PixelCopy _skin;
    private readonly PixelCopy _armor;
    private readonly PixelCopy? _cloak;
    private PixelCopy? _thumbnail;
    private readonly string _imagesFolder;
    private readonly string _imageFolder;
    private readonly string _recordFolder;
    private readonly string _skinPath;
    private readonly string _armorPath;
    private readonly string _cloakPath;
    private readonly string _recordPath;
    private readonly string _manifestPath;
    private readonly string _thumbnailPath;
    private readonly string _contentVersionPath;
    private readonly string _race;

    /// <summary>
    /// Captures the preset <paramref name="name"/> of the character <paramref name="race"/>:
    /// the record as given, and the images' pixels copied now. No cloak image means the
    /// character has no cloak layer.
    /// </summary>
    public PresetCapture(string name, string race, SaveData record, PixelCopy skin, PixelCopy armor, PixelCopy? cloak)
    {
        _race = race;
        Name = name;
        _record = record;
        _skin = skin;
        _armor = armor;
        _cloak = cloak;
        _imagesFolder = PresetFiles.ImagesFolder;
        _imageFolder = PresetFiles.ImagesFolder + name;
        _recordFolder = PresetFiles.SavesFolder + name;
        _skinPath = PresetFiles.ImagePath(name, PresetFiles.SkinImage);
        _armorPath = PresetFiles.ImagePath(name, PresetFiles.ArmorImage);
        _cloakPath = PresetFiles.ImagePath(name, PresetFiles.CloakImage);
        _recordPath = PresetFiles.RecordPath(name);
        _manifestPath = PresetFiles.ManifestPath(name);
        _thumbnailPath = PresetFiles.ThumbnailPath(name);
        _contentVersionPath = PresetFiles.ContentVersionPath;
    }

    /// <summary>The preset's name.</summary>
    public string Name { get; }

    /// <summary>The character's folder name.</summary>
    public string Race => _race;

    /// <summary>The record as taken.</summary>
    public SaveData Record => _record;

    /// <summary>
    /// Adds the picture of the character written as the preset's thumbnail (a copy of its
    /// pixels, taken now); without one the preset has none, and an older one is removed.
    /// </summary>
    public void SetThumbnail(Texture2D? picture)
    {
        _thumbnail?.Dispose();
        _thumbnail = picture == null ? null : PixelCopy.Of(picture);
    }

    /// <summary>Gives back the images' memory; on the frame thread, once <see cref="Write"/> has returned.</summary>
    public void Dispose()
    {
        _skin.Dispose();
        _armor.Dispose();
        _cloak?.Dispose();
        _thumbnail?.Dispose();
    }

    /// <summary>
    /// Encodes the images and the record and writes the preset's files: each beside its
    /// target first, then all moved into place, the record after the images and the sidecar
    /// (<see cref="PresetManifest"/>, which ties the record to the images) last; without a
    /// cloak image an older one of the preset is removed. Throws on failure, having left the
    /// earlier files as they were, and the preset's folders too when this save made them.
    /// <paramref name="placed"/> hears each target as it is put in place;
    /// <paramref name="stagingPath"/>, when given, names each target's staging file.
    /// </summary>
    public void Write(Action<string>? placed = null, Func<string, string>? stagingPath = null)
    {
        // One after another on the calling thread: spread over more threads the encoding would
        // end sooner but take cores from the frames drawn meanwhile.
        var skin = _skin.EncodeToPng();
        var armor = _armor.EncodeToPng();
        var cloak = _cloak?.EncodeToPng() ?? Array.Empty<byte>();
        var thumbnail = _thumbnail?.EncodeToPng();
        var record = SaveDataFormat.Write(_record);
        var manifest = Manifest(record, skin, armor, _cloak == null ? null : cloak, thumbnail).ToJson();

        // Folders this save makes go again when it fails, with what it put in them: a first
        // save that did not come through leaves no empty or partial preset behind.
        var made = new[] { _imageFolder, _recordFolder }.Where(f => !Directory.Exists(f)).ToArray();
        var moved = new List<string>();
        try
        {
            Directory.CreateDirectory(_imagesFolder);
            Directory.CreateDirectory(_imageFolder);
            Directory.CreateDirectory(_recordFolder);
            using var files = new StagedFiles(target =>
            {
                moved.Add(target);
                placed?.Invoke(target);
            }, stagingPath);
            files.Stage(_skinPath, skin);
            files.Stage(_armorPath, armor);
            if (_cloak != null) files.Stage(_cloakPath, cloak);
            if (thumbnail != null) files.Stage(_thumbnailPath, thumbnail);
            files.Stage(_recordPath, record);
            files.Stage(_manifestPath, manifest);
            files.Commit();
        }
        catch
        {
            foreach (var folder in made) RemoveMade(folder, moved);
            throw;
        }
        if (_cloak == null) File.Delete(_cloakPath);
        // A preset saved over without a picture must not show the earlier look's.
        if (thumbnail == null) File.Delete(_thumbnailPath);
    }

    private PresetManifest Manifest(byte[] record, byte[] skin, byte[] armor, byte[]? cloak, byte[]? thumbnail)
    {
        var hashes = new Dictionary<string, string>
        {
            [PresetFiles.RecordFile] = PresetManifest.Hash(record),
            [PresetFiles.SkinImage + ".png"] = PresetManifest.Hash(skin),
            [PresetFiles.ArmorImage + ".png"] = PresetManifest.Hash(armor),
        };
        if (cloak != null) hashes[PresetFiles.CloakImage + ".png"] = PresetManifest.Hash(cloak);
        if (thumbnail != null) hashes[PresetFiles.ThumbnailFile] = PresetManifest.Hash(thumbnail);
        var now = DateTime.UtcNow;
        return new PresetManifest
        {
            Version = PresetManifest.CurrentVersion,
            Race = _race,
            ContentVersion = ContentVersion(),
            SavedAt = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerMillisecond)),
            Sha256 = hashes,
        };
    }

    // The pack's stamp as its builder wrote it (a short number), or null without one.
    private string? ContentVersion()
    {
        if (!File.Exists(_contentVersionPath) || !RegularFile.TryReadAll(_contentVersionPath, 256, out var bytes, out _)) return null;
        var stamp = System.Text.Encoding.UTF8.GetString(bytes).Trim();
        return stamp.Length == 0 ? null : stamp;
    }

    // Removes the files this save moved into a folder it made, then the folder if nothing else is in it.
    private static void RemoveMade(string folder, List<string> moved)
    {
        try
        {
            var inside = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
            foreach (var file in moved.Where(m => Path.GetFullPath(m).StartsWith(inside, StringComparison.Ordinal))) File.Delete(file);
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is; a folder without a record is not listed as a preset.
        }
    }
}
