using System.Text.Json;
using Engine.Services;
using Tavrel.JSONMap;

namespace Tavrel.AssetBundleLoader;

/// <summary>
/// Reads the catalogue, the text resource "assetBundleInfo". Every read maps the text onto a
/// new <see cref="BundleMap"/>, so no reader can change what another one sees.
/// </summary>
internal static class BundleCatalogue
{
    /// <summary>The name of the catalogue's text resource.</summary>
    public const string ResourceName = "assetBundleInfo";

    private static readonly JsonSerializerOptions Mapping = new() { IncludeFields = true };

    /// <summary>A fresh catalogue; an empty one (and a log line) when it is missing or unreadable.</summary>
    public static BundleMap Read()
    {
        var text = ReadText();
        if (text == null)
        {
            Log.Error($"The catalogue \"{ResourceName}\" was not found.");
            return new BundleMap();
        }
        try
        {
            return JsonSerializer.Deserialize<BundleMap>(text, Mapping) ?? new BundleMap();
        }
        catch (JsonException e)
        {
            Log.Error($"The catalogue \"{ResourceName}\" is not valid: {e.Message}");
            return new BundleMap();
        }
    }

    /// <summary>The entries of a catalogue array, leaving out null elements.</summary>
    public static IEnumerable<T> Entries<T>(T?[] items) where T : class
    {
        foreach (var item in items)
            if (item != null) yield return item;
    }

    /// <summary>
    /// A texture table: one row per variant, in order, each the paths of its colours in order.
    /// A missing variant or path keeps its place (empty), since positions are the indices.
    /// </summary>
    public static string[][] Table(BundleTexture?[] variants)
    {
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

    private static string? ReadText()
    {
        foreach (var folder in new[] { Path.Combine(AppPaths.ApplicationDataPath, "Resources"), AppPaths.ContentResourcesPath })
        {
            var file = Path.Combine(folder, ResourceName + ".json");
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }
}
