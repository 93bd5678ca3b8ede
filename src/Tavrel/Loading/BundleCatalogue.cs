using System.Text.Json;
using Engine.Services;
using Tavrel.JSONMap;

namespace Tavrel.AssetBundleLoader;

/// <summary>
/// Reads the catalogue, the text resource "assetBundleInfo". Every slot that is created reads
/// it, so a character with many slots reads it many times during start-up: the mapped
/// catalogue is kept together with the text it came from and reused while the text stays the
/// same. The loaders only read the map and copy what they hand out (<see cref="Table"/>), so
/// sharing it is invisible to their callers; a changed text is mapped afresh.
/// </summary>
internal static class BundleCatalogue
{
    /// <summary>The name of the catalogue's text resource.</summary>
    public const string ResourceName = "assetBundleInfo";

    private static readonly JsonSerializerOptions Mapping = new() { IncludeFields = true };

    // The last text read and its map; replaced as one reference, so parallel readers never
    // see a map paired with another text.
    private static Mapped? _last;

    /// <summary>
    /// The catalogue as it is now; an empty one (and a log line) when it is missing or
    /// unreadable. Treat the result as read only: it may be shared with other readers.
    /// </summary>
    public static BundleMap Read()
    {
        var (source, text) = ReadText();
        var last = _last;
        if (last != null && last.Source == source && string.Equals(last.Text, text, StringComparison.Ordinal)) return last.Map;
        // A missing or damaged catalogue is reported once, not by every slot that reads it.
        BundleMap map;
        if (text == null)
        {
            Log.Error($"The catalogue \"{ResourceName}\" was not found; no characters can be loaded.");
            map = new BundleMap();
        }
        else map = Map(text) ?? new BundleMap();
        _last = new Mapped(source, text, map);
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

    internal static BundleMap? Map(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<BundleMap>(text, Mapping) ?? new BundleMap();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"The catalogue \"{ResourceName}\" is not valid: {e.Message}");
            return null;
        }
    }

    // The catalogue's file (the application data folder's copy first, then the pack's) and
    // its text; when there is none, the pack's path and null.
    private static (string Source, string? Text) ReadText()
    {
        var packFile = Path.Combine(AppPaths.ContentResourcesPath, ResourceName + ".json");
        foreach (var file in new[] { Path.Combine(AppPaths.ApplicationDataPath, "Resources", ResourceName + ".json"), packFile })
        {
            try
            {
                if (File.Exists(file)) return (file, File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The catalogue {file} cannot be read: {e.Message}");
            }
        }
        return (packFile, null);
    }

    private sealed record Mapped(string Source, string? Text, BundleMap Map);
}
