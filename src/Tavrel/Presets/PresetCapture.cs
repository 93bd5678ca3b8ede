namespace Tavrel;

/// <summary>
/// Everything one save took from the frame thread when Save was pressed: the record, copies
/// of the three images and the paths of the preset's files. <see cref="Write"/> then encodes
/// and writes them on any thread, touching nothing the frame thread uses, so the look saved
/// is the look of that moment whatever is edited meanwhile.
/// </summary>
internal sealed class PresetCapture : IDisposable
{
    private readonly SaveData _record;
    private readonly PixelCopy _skin;
    private readonly PixelCopy _armor;
    private readonly PixelCopy? _cloak;
    private readonly string _imagesFolder;
    private readonly string _imageFolder;
    private readonly string _recordFolder;
    private readonly string _skinPath;
    private readonly string _armorPath;
    private readonly string _cloakPath;
    private readonly string _recordPath;

    /// <summary>
    /// Captures the preset <paramref name="name"/>: the record as given, and the images'
    /// pixels copied now. No cloak image means the character has no cloak layer.
    /// </summary>
    public PresetCapture(string name, SaveData record, PixelCopy skin, PixelCopy armor, PixelCopy? cloak)
    {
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
    }

    /// <summary>The preset's name.</summary>
    public string Name { get; }

    /// <summary>Gives back the images' memory; on the frame thread, once <see cref="Write"/> has returned.</summary>
    public void Dispose()
    {
        _skin.Dispose();
        _armor.Dispose();
        _cloak?.Dispose();
    }

    /// <summary>
    /// Encodes the images and the record and writes the preset's files: each beside its
    /// target first, then all moved into place, the record last; without a cloak image an
    /// older one of the preset is removed. Throws on failure, having left the earlier files
    /// as they were. <paramref name="placed"/> hears each target as it is put in place;
    /// <paramref name="stagingPath"/>, when given, names each target's staging file.
    /// </summary>
    public void Write(Action<string>? placed = null, Func<string, string>? stagingPath = null)
    {
        // One after another on the calling thread: spread over more threads the encoding would
        // end sooner but take cores from the frames drawn meanwhile.
        var skin = _skin.EncodeToPng();
        var armor = _armor.EncodeToPng();
        var cloak = _cloak?.EncodeToPng() ?? Array.Empty<byte>();
        var record = SaveDataFormat.Write(_record);

        Directory.CreateDirectory(_imagesFolder);
        Directory.CreateDirectory(_imageFolder);
        Directory.CreateDirectory(_recordFolder);
        using var files = new StagedFiles(placed, stagingPath);
        files.Stage(_skinPath, skin);
        files.Stage(_armorPath, armor);
        if (_cloak != null) files.Stage(_cloakPath, cloak);
        files.Stage(_recordPath, record);
        files.Commit();
        if (_cloak == null) File.Delete(_cloakPath);
    }
}
