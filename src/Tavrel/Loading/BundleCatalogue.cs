using Engine.Assets;
using Engine.Serialization;
using Engine.Services;
using Tavrel.JSONMap;

namespace Tavrel.AssetBundleLoader;

/// <summary>
/// Reads the catalogue, the text resource "assetBundleInfo". Every slot that is created reads
/// it, so a character with many slots reads it many times during start-up: the mapped
/// catalogue is kept together with the text it came from and reused while the resource folder
/// hands out the same text. The loaders only read the map and copy what they hand out
/// (<see cref="Table"/>), so sharing it is invisible to their callers; a changed text is
/// mapped afresh.
/// </summary>
internal static class BundleCatalogue
{
    /// <summary>The name of the catalogue's text resource.</summary>
    public const string ResourceName = "assetBundleInfo";

    // The last text read and its map, per thread: the loaders read on the frame loop's
    // thread, and worlds stepped on other threads (parallel tests) keep their own.
#pragma warning disable IDE1006 // thread statics are t_camel, which the naming rules cannot tell apart
    [ThreadStatic] private static Mapped? t_last;
#pragma warning restore IDE1006

    /// <summary>
    /// The catalogue as it is now; an empty one when it is missing or unreadable (reported once
    /// per text, not by every slot that reads it). Treat the result as read only: it may be
    /// shared with other readers.
    /// </summary>
    public static BundleMap Read()
    {
        var text = ResourceFolder.LoadText(ResourceName);
        var missingFrom = text == null ? AppPaths.ContentResourcesPath : null;
        var last = t_last;
        if (last != null && last.IsFor(text, missingFrom)) return last.Map;
        BundleMap map;
        if (text == null)
        {
            Log.Error($"The catalogue \"{ResourceName}\" was not found in {string.Join(" or ", ResourceFolder.SearchFolders)}; no characters can be loaded.");
            map = new BundleMap();
        }
        else map = Map(text.Text) ?? new BundleMap();
        t_last = new Mapped(text, missingFrom, map);
        return map;
    }

    /// <summary>The entries of a catalogue array, leaving out null elements (a missing array has none).</summary>
    public static IEnumerable<T> Entries<T>(T?[]? items) where T : class
    {
        if (items == null) yield break;
        foreach (var item in items)
            if (item != null) yield return item;
    }

    /// <summary>
    /// A new texture table: one row per variant, in order, each the paths of its colours in
    /// order. A missing variant or path keeps its place (empty), since positions are the indices.
    /// </summary>
    public static string[][] Table(BundleTexture?[]? variants)
    {
        variants ??= Array.Empty<BundleTexture>();
        var table = new string[variants.Length][];
        for (var t = 0; t < variants.Length; t++)
        {
            var colors = variants[t]?.colors ?? Array.Empty<BundleColor>();
            var row = new string[colors.Length];
            for (var c = 0; c < colors.Length; c++) row[c] = colors[c]?.path ?? "";
            table[t] = row;
        }
        return table;
    }

    /// <summary>Maps a catalogue text onto new records; null (with a log line) when it is malformed.</summary>
    internal static BundleMap? Map(string text) => JsonMapper.FromJsonOrLog(text, TavrelJsonContext.Default.BundleMap, "the catalogue " + ResourceName);

    private sealed record Mapped(TextAsset? Text, string? MissingFrom, BundleMap Map)
    {
        // The resource folder hands out the same text object while the file is unchanged; an
        // equal text from elsewhere maps to the same records too.
        public bool IsFor(TextAsset? text, string? missingFrom) => text == null
            ? Text == null && MissingFrom == missingFrom
            : ReferenceEquals(Text, text) || (Text != null && string.Equals(Text.Text, text.Text, StringComparison.Ordinal));
    }
}
