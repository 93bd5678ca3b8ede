using System.Text;

namespace Tavrel;

/// <summary>
/// Whether a preset name can be one folder name on Windows, macOS and Linux alike: a
/// preset made on one machine must open on another, and a name must never reach outside
/// the presets folder.
/// </summary>
public static class PresetName
{
    /// <summary>Longest name in UTF-16 units; well inside every file system's limit and leaves room for the path.</summary>
    public const int MaxLength = 100;

    private const int MaxUtf8Bytes = 255;
    private const string ForbiddenCharacters = "<>:\"/\\|?*";

    private static readonly string[] ReservedNames = { "CON", "PRN", "AUX", "NUL" };

    /// <summary>True when <paramref name="name"/> is usable as one folder name everywhere.</summary>
    public static bool IsUsable(string? name) => Check(name) == null;

    /// <summary>Null when the name is usable, otherwise why it is not.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "it is empty";
        if (name != name.Trim()) return "it begins or ends with white space";
        if (name == "." || name == "..") return "it names a folder itself or its parent";
        if (name.Length > MaxLength || Encoding.UTF8.GetByteCount(name) > MaxUtf8Bytes) return $"it is longer than {MaxLength} characters";
        foreach (var c in name)
        {
            if (char.IsControl(c)) return "it holds a control character";
            if (ForbiddenCharacters.Contains(c)) return $"it holds the character {c}";
        }
        if (HasLoneSurrogate(name)) return "it holds a broken character";
        if (name.EndsWith('.')) return "it ends with a dot";
        if (IsReservedDeviceName(name)) return "it is a device name reserved on Windows";
        return null;
    }

    // Windows reserves these names with any extension ("con.txt") and with spaces before the dot.
    private static bool IsReservedDeviceName(string name)
    {
        var dot = name.IndexOf('.');
        var stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ').ToUpperInvariant();
        if (ReservedNames.Contains(stem)) return true;
        return stem.Length == 4 && (stem.StartsWith("COM") || stem.StartsWith("LPT")) && "123456789¹²³".Contains(stem[3]);
    }

    private static bool HasLoneSurrogate(string name)
    {
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (char.IsSurrogate(name[i])) return true;
        }
        return false;
    }
}
