using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// Where exports go and what they are called: <c>&lt;data&gt;/Exports/&lt;preset or race&gt;-&lt;time&gt;.glb</c>
/// (and <c>.json</c>), the time as yyyy-MM-dd_HH-mm-ss in local time; and the JSON of a look.
/// </summary>
public static class ExportFiles
{
    /// <summary>The folder of the exports.</summary>
    public static string Folder => Path.Combine(AppPaths.PersistentDataPath, "Exports");

    /// <summary>
    /// The file name (without folder) of an export of <paramref name="stem"/> made at
    /// <paramref name="time"/>; characters a file name cannot hold become "_".
    /// </summary>
    public static string FileName(string stem, DateTime time, string extension)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var safe = new string(stem.Select(c => invalid.Contains(c) || char.IsControl(c) ? '_' : c).ToArray()).Trim();
        if (safe.Length == 0 || safe.All(c => c == '.')) safe = "character";
        return safe + "-" + time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + extension;
    }

    /// <summary>
    /// A look as JSON: the preset record's shape (what <c>preset show</c> prints) with the
    /// character's folder name first under "race".
    /// </summary>
    public static string LookJson(SaveData data, string race)
    {
        var record = JsonNode.Parse(SaveDataJson.Write(data))!.AsObject();
        var look = new JsonObject { ["race"] = race };
        foreach (var (key, value) in record.ToList())
        {
            record.Remove(key);
            look[key] = value;
        }
        return look.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }
}
