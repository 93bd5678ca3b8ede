using Engine.Assets;

namespace Tavrel.Content.Pack;

/// <summary>
/// Decides whether the default pack may be built into a content folder. The folder's files are
/// the user's unless the generator's stamp proves otherwise, so the pack is built only into a
/// missing or empty folder, or over a pack whose stamp is well formed, names an older generator
/// (or a build that never finished) and, where it lists the files it wrote, finds every one of
/// them unchanged. A folder with a catalogue and no stamp is someone's own pack and is loaded
/// as it is; anything else is left alone, with the reason.
/// </summary>
public static class PackInspector
{
    /// <summary>The catalogue's path below a pack root.</summary>
    public static readonly string CataloguePath = "Resources/" + ContentPackBuilder.CatalogueName + ".json";

    /// <summary>The stamp's path below a pack root.</summary>
    public static readonly string StampPath = "Resources/" + ContentPackBuilder.VersionFile;

    /// <summary>The manifest's path below a pack root.</summary>
    public static readonly string ManifestPath = $"StreamingAssets/AssetBundles/{AssetBundleManager.PlatformName}/{AssetBundleManager.PlatformName}";

    /// <summary>Looks at the folder <paramref name="root"/> without changing anything in it.</summary>
    public static PackInspection Inspect(string root)
    {
        try
        {
            return InspectFolder(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(PackAction.LeaveAlone, $"it cannot be read ({e.Message})");
        }
    }

    private static PackInspection InspectFolder(string root)
    {
        if (File.Exists(root)) return new(PackAction.LeaveAlone, "it is a file, not a folder");
        if (!Directory.Exists(root)) return new(PackAction.Build, "the folder does not exist");
        if (!Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Any()) return new(PackAction.Build, "the folder is empty");

        var hasCatalogue = File.Exists(Full(root, CataloguePath));
        var hasManifest = File.Exists(Full(root, ManifestPath));
        var stampFile = Full(root, StampPath);
        if (!File.Exists(stampFile))
        {
            return hasCatalogue
                ? new(PackAction.Use, "a pack without the generator's stamp, used as it is")
                : new(PackAction.LeaveAlone, $"it holds files but no catalogue ({CataloguePath}) and no stamp of the default pack");
        }

        var stamp = PackStamp.Parse(File.ReadAllText(stampFile));
        var current = ContentPackBuilder.GeneratorVersion;
        if (stamp == null) return new(PackAction.LeaveAlone, $"its stamp {StampPath} is not one this program writes");
        if (stamp.Building) return new(PackAction.Build, $"a build of the default pack (generator version {stamp.Version}) did not finish");
        if (stamp.Version > current)
            return new(PackAction.Use, $"built by a newer generator (version {stamp.Version}; this one is {current}), used as it is");

        var missing = !hasCatalogue ? CataloguePath : !hasManifest ? ManifestPath : null;
        if (stamp.Version == current)
        {
            return missing == null
                ? new(PackAction.Use, "the default pack of this version")
                : new(PackAction.LeaveAlone, $"it is stamped as the default pack, but {missing} is missing");
        }

        // An older generator's pack: rebuilt only when nothing in it was changed since.
        if (stamp.Files == null)
        {
            return missing == null
                ? new(PackAction.Build, $"the default pack of generator version {stamp.Version} (this one is {current})")
                : new(PackAction.LeaveAlone, $"it is stamped as an older default pack, but {missing} is missing");
        }
        var changed = stamp.FirstChanged(root);
        return changed == null
            ? new(PackAction.Build, $"the default pack of generator version {stamp.Version} (this one is {current}), unchanged since it was built")
            : new(PackAction.LeaveAlone, $"it is an older default pack (version {stamp.Version}), but {changed} since it was built");
    }

    private static string Full(string root, string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
}
