using Engine.Assets;
using Engine.Rendering;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// The two atlas images a load may show with a preset's record: only those its sidecar ties
/// to that very record. A save replaces the images, the record and the sidecar one after
/// another, so a save that failed or was cut off part-way can leave images of one save
/// beside the record of another; the sidecar, moved into place last, then does not match
/// them. Without a sidecar (a preset of an earlier version, whose save may have been cut
/// off just the same) nothing shows that the images belong to the record, so they are not
/// shown either. The hashes are taken of the very bytes that are parsed and decoded.
/// </summary>
internal static class StoredAtlases
{
    /// <summary>The sidecar of the preset <paramref name="name"/>, or null and why there is none to use.</summary>
    public static PresetManifest? ReadManifest(string name, out string problem)
    {
        var manifestPath = PresetFiles.ManifestPath(name);
        if (!File.Exists(manifestPath))
        {
            problem = $"it has no {PresetFiles.ManifestFile} that ties its images to its record";
            return null;
        }
        if (!RegularFile.TryReadAll(manifestPath, PresetManifest.MaxBytes, out var json, out var error)
            || !PresetManifest.TryRead(json, out var manifest, out error))
        {
            problem = $"its {PresetFiles.ManifestFile} is not usable: {error}";
            return null;
        }
        problem = "";
        return manifest;
    }

    /// <summary>
    /// The stored skin and armour atlases of <paramref name="name"/>, or null and why they may
    /// not be shown with <paramref name="record"/>; <paramref name="manifest"/> is its sidecar
    /// as <see cref="ReadManifest"/> gave it (null with <paramref name="manifestProblem"/>).
    /// </summary>
    public static (Texture2D Skin, Texture2D Armor)? Read(string name, byte[] record, PresetManifest? manifest, string manifestProblem, out string reason)
    {
        if (manifest == null)
        {
            reason = manifestProblem;
            return null;
        }
        if (!manifest.Matches(PresetFiles.RecordFile, record))
        {
            reason = $"its record is not the one its {PresetFiles.ManifestFile} was written with (a save did not finish)";
            return null;
        }
        var skin = Image(name, PresetFiles.SkinImage, manifest, out reason);
        if (skin == null) return null;
        var armor = Image(name, PresetFiles.ArmorImage, manifest, out reason);
        if (armor == null) return null;
        return (skin, armor);
    }

    private static Texture2D? Image(string name, string image, PresetManifest manifest, out string reason)
    {
        var file = image + ".png";
        var resource = PresetFiles.ImageResource(name, image);
        var bytes = ResourceFolder.LoadTextureBytes(resource);
        if (bytes == null)
        {
            reason = $"its image {file} is missing";
            return null;
        }
        if (!manifest.Matches(file, bytes))
        {
            reason = $"its image {file} is not the one saved with its record";
            return null;
        }
        var texture = Texture2D.FromPng(bytes, resource);
        reason = texture == null ? $"its image {file} is not a readable PNG image" : "";
        return texture;
    }
}
