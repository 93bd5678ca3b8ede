using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tavrel.Content.Pack;

/// <summary>
/// The generator's stamp in a pack (<c>Resources/contentVersion.txt</c>): the first line is the
/// generator version that built it; then either the line <c>building</c> (written before the
/// first file, so an interrupted build is known as the generator's own), or one line per file
/// the build wrote, <c>sha256 HEX PATH</c> with the path relative to the pack root. The file
/// list is what proves a pack unchanged since the build and so safe to rebuild; stamps
/// written before it existed hold the version line alone.
/// </summary>
public sealed class PackStamp
{
    private const string BuildingLine = "building";
    private const string HashWord = "sha256";

    private PackStamp(int version, bool building, IReadOnlyList<(string Path, string Sha256)>? files)
    {
        Version = version;
        Building = building;
        Files = files;
    }

    /// <summary>The generator version that wrote the stamp.</summary>
    public int Version { get; }

    /// <summary>True while (or when an interrupted) build is writing the pack.</summary>
    public bool Building { get; }

    /// <summary>The files the build wrote with their SHA-256 (lower-case hex); null for a stamp that lists none.</summary>
    public IReadOnlyList<(string Path, string Sha256)>? Files { get; }

    /// <summary>The stamp a build writes before its first file.</summary>
    public static string BuildingText(int version) => version.ToString(CultureInfo.InvariantCulture) + "\n" + BuildingLine + "\n";

    /// <summary>The stamp a finished build writes: its version and every file it wrote (paths below <paramref name="root"/>).</summary>
    public static string FinishedText(int version, string root, IEnumerable<string> files)
    {
        var sb = new StringBuilder(version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var file in files)
            sb.Append(HashWord).Append(' ').Append(HashOf(file)).Append(' ').Append(Relative(root, file)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a stamp's text; null when it is not one the generator writes.</summary>
    public static PackStamp? Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n").TrimEnd('\n').Split('\n');
        if (!int.TryParse(lines[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1) return null;
        if (lines.Length == 1) return new PackStamp(version, false, null);
        if (lines.Length == 2 && lines[1] == BuildingLine) return new PackStamp(version, true, null);
        var files = new List<(string, string)>();
        foreach (var line in lines.Skip(1))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length != 3 || parts[0] != HashWord || parts[1].Length != 64 || !parts[1].All(Uri.IsHexDigit) || !IsInside(parts[2])) return null;
            files.Add((parts[2], parts[1].ToLowerInvariant()));
        }
        return new PackStamp(version, false, files);
    }

    /// <summary>The first listed file that is missing or whose bytes differ from the build's, or null when all are as built.</summary>
    public string? FirstChanged(string root)
    {
        foreach (var (path, sha) in Files ?? [])
        {
            var full = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));
            if (!File.Exists(full)) return $"{path} is missing";
            if (HashOf(full) != sha) return $"{path} was changed";
        }
        return null;
    }

    /// <summary>The SHA-256 of a file, lower-case hex.</summary>
    public static string HashOf(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');

    // A listed path stays below the root: relative, no parent steps.
    private static bool IsInside(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains('\\') && path.Split('/').All(p => p.Length > 0 && p != "." && p != "..");
}
