using System.Buffers;
using System.Text.Json;
using Engine.Services;

namespace Tavrel.App.Settings;

/// <summary>
/// The settings file, settings.json in the settings folder:
/// <c>{"version":1,"window":{"x":40,"y":30,"width":1280,"height":720},"msaa":true,
/// "shader":"Toon","race":"Orc","openGroups":["Hair"],"uiScale":125}</c>. Every member may be
/// missing (its default applies) and members this program does not know are ignored, so a
/// file of an earlier or later version still reads. A file that is not such JSON, holds a
/// value of the wrong type or out of range, or is of another version is not used at all: the
/// reader says why in one sentence and the caller starts from the defaults. Writing replaces
/// the whole file at once (a temporary file moved over it), so a crash never leaves half.
/// </summary>
public static class SettingsFile
{
    /// <summary>The file's name in the settings folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The version this program writes and reads.</summary>
    public const int CurrentVersion = 1;

    /// <summary>Largest file read; one takes a few hundred bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The settings file in the settings folder <paramref name="folder"/>.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>
    /// Reads the file at <paramref name="path"/>. A missing file gives the defaults and no
    /// problem; any other file that cannot be used gives the defaults and why not.
    /// </summary>
    public static UserSettings Read(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path) && !Directory.Exists(path)) return UserSettings.Defaults;
        if (!RegularFile.TryReadAll(path, MaxBytes, out var bytes, out var unreadable))
        {
            problem = $"it cannot be read: {unreadable}";
            return UserSettings.Defaults;
        }
        if (!TryParse(bytes, out var settings, out var error))
        {
            problem = error;
            return UserSettings.Defaults;
        }
        return settings!;
    }

    /// <summary>Reads settings from the file's bytes; false with the reason when they are not a usable settings file.</summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out UserSettings? settings, out string error)
    {
        settings = null;
        error = "";
        if (json.Length > MaxBytes)
        {
            error = $"it holds {json.Length} bytes, more than the {MaxBytes} allowed";
            return false;
        }
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var doc = JsonDocument.ParseValue(ref reader);
            settings = FromJson(doc.RootElement);
            return true;
        }
        catch (JsonException e)
        {
            error = IsBlank(json) ? "it is empty" : $"it is not JSON ({FirstSentence(e.Message)})";
        }
        catch (FormatException e)
        {
            error = e.Message;
        }
        return false;
    }

    /// <summary>The settings as the file's bytes (indented UTF-8 JSON).</summary>
    public static byte[] ToJson(UserSettings settings)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", CurrentVersion);
            w.WriteStartObject("window");
            if (settings.WindowPosition is var (x, y))
            {
                w.WriteNumber("x", x);
                w.WriteNumber("y", y);
            }
            w.WriteNumber("width", settings.WindowWidth);
            w.WriteNumber("height", settings.WindowHeight);
            w.WriteEndObject();
            w.WriteBoolean("msaa", settings.Msaa);
            if (settings.Shader is { } shader) w.WriteString("shader", shader.ToString());
            if (settings.Race is { } race) w.WriteString("race", race);
            if (settings.OpenGroups is { } groups)
            {
                w.WriteStartArray("openGroups");
                foreach (var group in groups) w.WriteStringValue(group);
                w.WriteEndArray();
            }
            w.WriteNumber("uiScale", settings.UiScale);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the whole file at once, making its folder when missing.</summary>
    /// <exception cref="IOException">The folder or file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file is not writable.</exception>
    public static void Write(string path, UserSettings settings) => AtomicFile.Write(path, ToJson(settings));

    private static UserSettings FromJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"it holds {Kind(root)}, not an object");
        var members = Members(root, "the file");
        if (members.TryGetValue("version", out var version) && Int(version, "\"version\"", int.MinValue, int.MaxValue) != CurrentVersion)
            throw new FormatException($"it is of version {version.GetRawText()}, and this program reads version {CurrentVersion}");
        var settings = UserSettings.Defaults;
        if (members.TryGetValue("window", out var window) && window.ValueKind != JsonValueKind.Null)
        {
            if (window.ValueKind != JsonValueKind.Object) throw new FormatException($"\"window\" must be an object, not {Kind(window)}");
            var w = Members(window, "\"window\"");
            var hasX = w.TryGetValue("x", out var x);
            var hasY = w.TryGetValue("y", out var y);
            if (hasX != hasY) throw new FormatException("\"window\" must give both \"x\" and \"y\", or neither");
            settings = settings with
            {
                WindowPosition = hasX
                    ? (Int(x, "\"window.x\"", -UserSettings.MaxWindowOffset, UserSettings.MaxWindowOffset), Int(y, "\"window.y\"", -UserSettings.MaxWindowOffset, UserSettings.MaxWindowOffset))
                    : null,
                WindowWidth = w.TryGetValue("width", out var width) ? Int(width, "\"window.width\"", UserSettings.MinWindowSize, UserSettings.MaxWindowSize) : settings.WindowWidth,
                WindowHeight = w.TryGetValue("height", out var height) ? Int(height, "\"window.height\"", UserSettings.MinWindowSize, UserSettings.MaxWindowSize) : settings.WindowHeight,
            };
        }
        if (members.TryGetValue("msaa", out var msaa)) settings = settings with { Msaa = Bool(msaa, "\"msaa\"") };
        if (members.TryGetValue("shader", out var shader)) settings = settings with { Shader = Shader(shader) };
        if (members.TryGetValue("race", out var race)) settings = settings with { Race = Name(race, "\"race\"", nullable: true) };
        if (members.TryGetValue("openGroups", out var groups)) settings = settings with { OpenGroups = Groups(groups) };
        if (members.TryGetValue("uiScale", out var scale)) settings = settings with { UiScale = Int(scale, "\"uiScale\"", UserSettings.MinUiScale, UserSettings.MaxUiScale) };
        return settings;
    }

    // The members of an object by name; one given twice makes the file ambiguous.
    private static Dictionary<string, JsonElement> Members(JsonElement obj, string what)
    {
        var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in obj.EnumerateObject())
            if (!found.TryAdd(member.Name, member.Value)) throw new FormatException($"{what} has the member \"{member.Name}\" twice");
        return found;
    }

    private static int Int(JsonElement e, string what, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value))
            throw new FormatException($"{what} must be a whole number, not {Shown(e)}");
        if (value < min || value > max) throw new FormatException($"{what} must be from {min} to {max}, not {value}");
        return value;
    }

    private static bool Bool(JsonElement e, string what) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{what} must be true or false, not {Shown(e)}"),
    };

    private static TextureShaderType? Shader(JsonElement e)
    {
        var name = Name(e, "\"shader\"", nullable: true);
        if (name == null) return null;
        if (Enum.GetNames<TextureShaderType>().Contains(name, StringComparer.Ordinal)) return Enum.Parse<TextureShaderType>(name);
        throw new FormatException($"\"shader\" must be one of {string.Join(", ", Enum.GetNames<TextureShaderType>())}, not {Shown(e)}");
    }

    private static IReadOnlyList<string>? Groups(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"\"openGroups\" must be a list of names, not {Shown(e)}");
        if (e.GetArrayLength() > UserSettings.MaxGroups) throw new FormatException($"\"openGroups\" lists more than {UserSettings.MaxGroups} groups");
        var groups = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            var name = Name(item, "each of \"openGroups\"", nullable: false)!;
            if (!groups.Contains(name, StringComparer.Ordinal)) groups.Add(name);
        }
        return groups;
    }

    // A short name: text of at most MaxNameLength characters, not blank, no control characters.
    private static string? Name(JsonElement e, string what, bool nullable)
    {
        if (nullable && e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw new FormatException($"{what} must be text, not {Shown(e)}");
        string text;
        try
        {
            text = e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new FormatException($"{what} is not valid Unicode text");
        }
        if (string.IsNullOrWhiteSpace(text) || text.Length > UserSettings.MaxNameLength || text.Any(char.IsControl))
            throw new FormatException($"{what} must be a name of 1 to {UserSettings.MaxNameLength} visible characters, not {Shown(e)}");
        return text;
    }

    // A value as the file gives it, cut short: the log line stays one short line.
    private static string Shown(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "…";
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }
}
