using System.Globalization;
using System.Text;

namespace Tavrel;

/// <summary>
/// Whether a preset name can be one folder name on Windows, macOS and Linux alike: a
/// preset made on one machine must open on another, and a name must never reach outside
/// the presets folder. The reasons are short sentence ends ("it is empty") that a notice can
/// show after "Cannot save:".
/// </summary>
public static class PresetName
{
    /// <summary>Longest name in UTF-16 units; well inside every file system's limit and leaves room for the path.</summary>
    public const int MaxLength = 100;

    private const int MaxUtf8Bytes = 255;
    private const string ForbiddenCharacters = "<>:\"/\\|?*";

    // Windows opens these as devices whatever the folder, with any extension ("con.txt").
    private static readonly string[] ReservedNames = { "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$" };

    // COM and LPT take a digit, also a superscript one.
    private const string PortDigits = "0123456789¹²³";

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
        if (IsInvisible(name)) return "it has no visible character";
        if (name.EndsWith('.')) return "it ends with a dot";
        if (IsReservedDeviceName(name)) return "it is a device name reserved on Windows";
        return null;
    }

    /// <summary>
    /// Null when <paramref name="name"/> is usable beside the stored presets
    /// <paramref name="existing"/>, otherwise why not. Windows and macOS do not tell "Hero"
    /// from "hero" (nor, on macOS, the two ways of writing "é"), so a name that matches a
    /// stored one only that way would write into that preset's folders under another name; it
    /// is refused. Exactly a stored name is fine: that saves over it.
    /// </summary>
    public static string? Check(string? name, IEnumerable<string> existing)
    {
        if (Check(name) is { } unusable) return unusable;
        var folded = Fold(name!);
        string? clash = null;
        foreach (var stored in existing)
        {
            if (string.Equals(stored, name, StringComparison.Ordinal)) return null;
            if (clash == null && string.Equals(Fold(stored), folded, StringComparison.OrdinalIgnoreCase)) clash = stored;
        }
        return clash == null ? null : $"the preset \"{clash}\" differs from it only in case";
    }

    // One composition for both ways of writing a letter: macOS folders match names whatever their composition.
    private static string Fold(string name)
    {
        try
        {
            return name.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return name;
        }
    }

    // Windows reserves these names with any extension ("con.txt") and with spaces before the dot.
    private static bool IsReservedDeviceName(string name)
    {
        var dot = name.IndexOf('.');
        var stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ').ToUpperInvariant();
        if (ReservedNames.Contains(stem)) return true;
        return stem.Length == 4 && (stem.StartsWith("COM") || stem.StartsWith("LPT")) && PortDigits.Contains(stem[3]);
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

    // Nothing but characters that draw nothing: white space, format characters (zero-width
    // spaces and joiners, direction marks, embeddings, overrides and isolates, tags),
    // variation selectors, the combining grapheme joiner and the blank fillers of Hangul.
    private static bool IsInvisible(string name)
    {
        foreach (var rune in name.EnumerateRunes())
        {
            var v = rune.Value;
            var blank = Rune.IsWhiteSpace(rune)
                || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format
                || v is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF or 0x180B or 0x180C or 0x180D or 0x180F
                || v is 0x034F or 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;
            if (!blank) return false;
        }
        return true;
    }
}
