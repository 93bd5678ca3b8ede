using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// Where things live inside a bundle: every asset is one zip entry
/// "&lt;kind folder&gt;/&lt;asset name&gt;&lt;extension&gt;", so a name may be used once per kind.
/// The manifest bundle holds one entry, <see cref="ManifestEntry"/>.
/// </summary>
public static class BundleLayout
{
    /// <summary>The manifest bundle's only entry: JSON with the list of bundle names.</summary>
    public const string ManifestEntry = "manifest.json";

    /// <summary>
    /// The largest texture entry written or read: more than the PNG of the largest texture
    /// the engine decodes takes even uncompressed (<see cref="Rendering.PngCodec.MaxPixels"/>).
    /// </summary>
    public const long MaxTextureEntryBytes = 128L * 1024 * 1024;

    /// <summary>
    /// The largest entry of any other kind, and of the manifest: configs, templates and
    /// meshes of real packs take well under a megabyte (a guard against damaged sizes and
    /// zip bombs, whose text would cost many times its size once parsed).
    /// </summary>
    public const long MaxEntryBytes = 16L * 1024 * 1024;

    /// <summary>The largest entry of a kind that is written or read.</summary>
    public static long MaxEntryBytesOf(AssetKind kind) => kind == AssetKind.Texture ? MaxTextureEntryBytes : MaxEntryBytes;

    /// <summary>Entry timestamps are fixed so two builds of the same content are byte-identical.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The entry path of an asset.</summary>
    public static string EntryPath(AssetKind kind, string assetName) => $"{Folder(kind)}/{assetName}{Extension(kind)}";

    /// <summary>The folder of a kind inside a bundle.</summary>
    public static string Folder(AssetKind kind) => kind switch
    {
        AssetKind.Config => "config",
        AssetKind.Template => "template",
        AssetKind.Texture => "texture",
        AssetKind.Mesh => "mesh",
        _ => "text",
    };

    /// <summary>The file extension of a kind.</summary>
    public static string Extension(AssetKind kind) => kind switch
    {
        AssetKind.Config => ".json",
        AssetKind.Template => ".json",
        AssetKind.Texture => ".png",
        AssetKind.Mesh => ".mesh",
        _ => ".txt",
    };

    /// <summary>How an entry of a kind is compressed (PNG data is already compressed).</summary>
    public static CompressionLevel Compression(AssetKind kind) =>
        kind == AssetKind.Texture ? CompressionLevel.NoCompression : CompressionLevel.Optimal;

    /// <summary>Parses an entry path back into kind and asset name; null for paths outside the layout.</summary>
    public static (AssetKind Kind, string Name)? Parse(string entryPath)
    {
        var slash = entryPath.IndexOf('/');
        if (slash <= 0) return null;
        var folder = entryPath[..slash];
        foreach (var kind in Enum.GetValues<AssetKind>())
        {
            if (Folder(kind) != folder) continue;
            var ext = Extension(kind);
            var file = entryPath[(slash + 1)..];
            if (!file.EndsWith(ext, StringComparison.Ordinal) || file.Length == ext.Length) return null;
            var name = file[..^ext.Length];
            return IsValidAssetName(name) ? (kind, name) : null;
        }
        return null;
    }

    /// <summary>An asset name is non-empty and holds no path separators.</summary>
    public static bool IsValidAssetName(string name) =>
        name.Length > 0 && name.IndexOfAny(new[] { '/', '\\' }) < 0;

    /// <summary>
    /// A bundle name: non-empty, lower case, no path separators, not "." or "..", and not the
    /// manifest's name in any case (it would share its file on case-blind file systems).
    /// </summary>
    public static bool IsValidBundleName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(new[] { '/', '\\' }) < 0
        && name == name.ToLowerInvariant()
        && !string.Equals(name, AssetBundleManager.PlatformName, StringComparison.OrdinalIgnoreCase);
}
