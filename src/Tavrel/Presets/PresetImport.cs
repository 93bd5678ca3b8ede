using System.Text;
using Engine.Serialization.Nrbf;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// Brings a preset from outside into the presets folder: a record file (<c>.dat</c>), a
/// record as the JSON that <c>preset show</c> prints (<c>.json</c>), or a preset folder
/// holding "FileName.dat" (with its "preset.json" sidecar and its images beside it, when it
/// has them). The record must pass the checks a load makes; the sidecar comes along only when
/// it is usable and vouches for that very record, the images only when it vouches for them
/// too, so an import never shows images that do not belong to its record. The new preset is
/// named after the file or folder, made usable as a folder name and unique among the stored
/// presets. Everything is checked before anything is written, and the files are written
/// beside their targets and moved into place together: a refused or failed import leaves
/// the disk as it was.
/// </summary>
public static class PresetImport
{
    /// <summary>The name given when nothing usable is left of the file's name.</summary>
    public const string FallbackName = "Imported preset";

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>What an import came to: the new preset's name, or null and why it was refused.</summary>
    /// <param name="Name">The preset's name when it was imported.</param>
    /// <param name="Problem">Why nothing was imported, a sentence end ("it is not a preset record: …"); null on success.</param>
    /// <param name="Note">What was left behind although the record came in (the images, for instance), or null.</param>
    public sealed record Outcome(string? Name, string? Problem, string? Note);

    /// <summary>
    /// Imports <paramref name="path"/> beside the stored presets, which <paramref name="existing"/>
    /// lists once the file has passed every check (listing may make the presets folder).
    /// </summary>
    public static Outcome Import(string path, Func<IReadOnlyCollection<string>> existing)
    {
        var found = Read(path, out var problem);
        if (found == null) return new Outcome(null, problem, null);
        var name = UniqueName(NameOf(path), existing());
        try
        {
            Write(name, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(null, $"it could not be written: {e.Message}", null);
        }
        return new Outcome(name, null, found.Note);
    }

    // The files an import writes, checked: the record's bytes, and the sidecar and images that come with it.
    private sealed record Found(byte[] Record, byte[]? Manifest, IReadOnlyList<(string Image, byte[] Bytes)> Images, string? Note);

    private static Found? Read(string path, out string problem)
    {
        problem = "";
        if (Directory.Exists(path)) return ReadFolder(path, out problem);
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".dat" or ".json"))
        {
            problem = "only a preset record (.dat), a record in JSON (.json) or a preset folder can be imported";
            return null;
        }
        if (!RegularFile.TryReadAll(path, SaveDataFormat.Limits.MaxBytes, out var bytes, out var unreadable))
        {
            problem = $"it cannot be read: {unreadable}";
            return null;
        }
        var record = extension == ".dat" ? bytes : RecordFromJson(bytes, out problem);
        if (record == null || !IsRestorable(record, out problem)) return null;
        return new Found(record, null, Array.Empty<(string, byte[])>(), null);
    }

    private static Found? ReadFolder(string folder, out string problem)
    {
        var recordPath = Path.Combine(folder, PresetFiles.RecordFile);
        if (!File.Exists(recordPath))
        {
            problem = $"the folder holds no {PresetFiles.RecordFile}";
            return null;
        }
        if (!RegularFile.TryReadAll(recordPath, SaveDataFormat.Limits.MaxBytes, out var record, out var unreadable))
        {
            problem = $"its {PresetFiles.RecordFile} cannot be read: {unreadable}";
            return null;
        }
        if (!IsRestorable(record, out problem))
        {
            problem = $"its {PresetFiles.RecordFile}: {problem}";
            return null;
        }

        // The sidecar and the images are extras: without them the record is restored and its atlases composed afresh.
        var manifestPath = Path.Combine(folder, PresetFiles.ManifestFile);
        if (!File.Exists(manifestPath)) return new Found(record, null, Array.Empty<(string, byte[])>(), null);
        if (!RegularFile.TryReadAll(manifestPath, PresetManifest.MaxBytes, out var json, out var error)
            || !PresetManifest.TryRead(json, out var manifest, out error))
            return new Found(record, null, Array.Empty<(string, byte[])>(), $"its {PresetFiles.ManifestFile} was left out: {error}");
        if (!manifest!.Matches(PresetFiles.RecordFile, record))
            return new Found(record, null, Array.Empty<(string, byte[])>(), $"its {PresetFiles.ManifestFile} was left out: it was written with another record");

        var images = new List<(string, byte[])>();
        foreach (var image in new[] { PresetFiles.SkinImage, PresetFiles.ArmorImage, PresetFiles.CloakImage })
        {
            var file = image + ".png";
            var imagePath = Path.Combine(folder, file);
            if (!File.Exists(imagePath)) continue;
            if (!RegularFile.TryReadAll(imagePath, MaxImageBytes, out var bytes, out _) || !manifest.Matches(file, bytes))
                return new Found(record, json, Array.Empty<(string, byte[])>(), $"its images were left out: {file} is not the one saved with its record");
            images.Add((image, bytes));
        }
        var note = images.Count == 0 ? null : images.Any(i => i.Item1 == PresetFiles.SkinImage) && images.Any(i => i.Item1 == PresetFiles.ArmorImage)
            ? null
            : "its atlases are composed afresh: the folder lacks an atlas image";
        return new Found(record, json, images, note);
    }

    // Largest image taken along: far above a 2048 × 2048 atlas's PNG.
    private const int MaxImageBytes = 64 << 20;

    // A record from the JSON shape of "preset show", written as a record file; null with the reason.
    private static byte[]? RecordFromJson(byte[] bytes, out string problem)
    {
        string json;
        try
        {
            json = StrictUtf8.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0));
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not a preset record in JSON: it is not UTF-8 text";
            return null;
        }
        if (!SaveDataJson.TryRead(json, out var data, out var error))
        {
            problem = $"it is not a preset record in JSON: {error}";
            return null;
        }
        try
        {
            problem = "";
            return SaveDataFormat.Write(data!);
        }
        catch (NrbfFormatException e)
        {
            problem = $"it is not a preset record in JSON: {e.Message}";
            return null;
        }
    }

    // The checks a load makes of a record before it restores anything.
    private static bool IsRestorable(byte[] record, out string problem)
    {
        if (!SaveDataFormat.TryRead(record, out var data, out var error))
        {
            problem = $"it is not a preset record: {error}";
            return false;
        }
        var absent = data!.meshes == null ? "meshes" : data.fxMeshes == null ? "fxMeshes" : data.textures == null ? "textures" : null;
        problem = absent == null ? "" : $"its record holds no \"{absent}\" entries";
        return absent == null;
    }

    /// <summary>
    /// The name a file or folder gives its preset: the folder's name for a folder or a
    /// "FileName.dat" inside one, otherwise the file's name without its extension.
    /// </summary>
    public static string NameOf(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (Directory.Exists(full)) return Path.GetFileName(full);
        if (Path.GetFileName(full) == PresetFiles.RecordFile && Path.GetDirectoryName(full) is { } parent) return Path.GetFileName(parent);
        return Path.GetFileNameWithoutExtension(full);
    }

    /// <summary>
    /// <paramref name="wanted"/> made a usable preset name (characters no folder may hold become
    /// "_") and unique beside <paramref name="existing"/>, whatever the case ("hero 2", "hero 3", …).
    /// </summary>
    public static string UniqueName(string wanted, IReadOnlyCollection<string> existing)
    {
        var cleaned = new StringBuilder();
        foreach (var c in wanted) cleaned.Append(char.IsControl(c) || "<>:\"/\\|?*".Contains(c) ? '_' : c);
        var stem = cleaned.ToString().Trim().TrimEnd('.').Trim();
        if (stem.Length > PresetName.MaxLength - 4) stem = stem[..(PresetName.MaxLength - 4)].TrimEnd();
        if (PresetName.Check(stem) != null) stem = FallbackName;
        for (var n = 1; ; n++)
        {
            var name = n == 1 ? stem : $"{stem} {n}";
            if (PresetName.Check(name) == null && !existing.Any(e => string.Equals(e, name, StringComparison.OrdinalIgnoreCase))
                && PresetName.Check(name, existing) == null && !Directory.Exists(PresetFiles.SavesFolder + name)
                && !Directory.Exists(PresetFiles.ImagesFolder + name))
                return name;
        }
    }

    // Writes the preset's files beside their targets, then moves them all into place (the
    // record after the images, the sidecar last); the folders it made go again on failure.
    private static void Write(string name, Found found)
    {
        var imageFolder = PresetFiles.ImagesFolder + name;
        var recordFolder = PresetFiles.SavesFolder + name;
        var made = new[] { imageFolder, recordFolder }.Where(f => !Directory.Exists(f)).ToList();
        try
        {
            Directory.CreateDirectory(recordFolder);
            if (found.Images.Count > 0) Directory.CreateDirectory(imageFolder);
            using var files = new StagedFiles();
            foreach (var (image, bytes) in found.Images) files.Stage(PresetFiles.ImagePath(name, image), bytes);
            files.Stage(PresetFiles.RecordPath(name), found.Record);
            if (found.Manifest != null) files.Stage(PresetFiles.ManifestPath(name), found.Manifest);
            files.Commit();
        }
        catch
        {
            foreach (var folder in made) RemoveFolder(folder);
            throw;
        }
    }

    private static void RemoveFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is; a folder without a record is not listed as a preset.
        }
    }
}
