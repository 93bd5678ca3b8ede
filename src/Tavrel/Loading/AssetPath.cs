namespace Tavrel.AssetBundleLoader;

/// <summary>
/// Turns a catalogue asset path (bundle, any folders, asset; "/"-separated) into the bundle
/// and asset names a bundle request takes.
/// </summary>
internal static class AssetPath
{
    /// <summary>
    /// The bundle is the first part, lower-cased (invariant culture, since bundle files are
    /// named in lower case); the asset is the last part unchanged. Empty parts count, so a
    /// path ending in "/" names an empty asset; an empty path names ("", "").
    /// </summary>
    public static (string Bundle, string Asset) Split(string path)
    {
        var first = path.IndexOf('/');
        if (first < 0) return (path.ToLowerInvariant(), path);
        var last = path.LastIndexOf('/');
        return (path[..first].ToLowerInvariant(), path[(last + 1)..]);
    }
}
