using System.Globalization;

namespace Tavrel.App.Commands;

/// <summary>
/// The parsed command line: words (arguments not starting with a dash), switches (known
/// options without a value, such as <c>--stats</c>) and options with one value each
/// (<c>--frames 60</c>). Option names are kept without their dashes; <c>-h</c> is
/// <c>--help</c>. An option that is neither a known switch nor a known option is refused.
/// </summary>
public sealed class CommandLine
{
    /// <summary>Options that take no value.</summary>
    public static readonly IReadOnlySet<string> KnownSwitches = new HashSet<string>(StringComparer.Ordinal)
    {
        "smoke", "stats", "help", "version", "cycle", "presets", "walk", "dressed", "ready-lines", "still", "armour-own-textures", "frame-stats",
    };

    /// <summary>Options that take one value.</summary>
    public static readonly IReadOnlySet<string> KnownOptions = new HashSet<string>(StringComparer.Ordinal)
    {
        "scene", "frames", "screenshot", "msaa", "shots", "edits", "edit-frames", "tap", "out", "json", "data-dir", "content", "ui-map", "config-dir", "ui-scale", "preset", "race", "show-export", "drop", "contact-sheets", "slow-merges",
    };

    // Short forms and the long option they stand for.
    private static readonly IReadOnlyDictionary<string, string> ShortForms = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["-h"] = "--help",
    };

    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);
    private readonly HashSet<string> _switches = new(StringComparer.Ordinal);
    private readonly List<string> _words = new();
    private readonly List<string> _tokens = new();

    private CommandLine() { }

    /// <summary>The arguments that are not options, in order.</summary>
    public IReadOnlyList<string> Words => _words;

    /// <summary>Words and option names (with their dashes) in order: what the command table looks at.</summary>
    public IReadOnlyList<string> Tokens => _tokens;

    /// <summary>Why the line could not be read, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Reads the program's arguments.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Count && line.Error == null; i++)
        {
            var arg = ShortForms.GetValueOrDefault(args[i], args[i]);
            if (!arg.StartsWith('-') || arg == "-" || arg == "--")
            {
                line._words.Add(arg);
                line._tokens.Add(arg);
                continue;
            }
            var name = arg.StartsWith("--", StringComparison.Ordinal) ? arg[2..] : "";
            line._tokens.Add(arg);
            if (KnownSwitches.Contains(name))
            {
                line._switches.Add(name);
                continue;
            }
            if (!KnownOptions.Contains(name))
            {
                line.Error = $"unknown option {arg}";
                continue;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                line.Error = $"{arg} needs a value";
                continue;
            }
            if (!line._options.TryAdd(name, args[++i])) line.Error = $"{arg} is given twice";
        }
        return line;
    }

    /// <summary>True when a switch (or an option) was given.</summary>
    public bool Has(string name) => _switches.Contains(name) || _options.ContainsKey(name);

    /// <summary>The value of an option, or null.</summary>
    public string? Option(string name) => _options.GetValueOrDefault(name);

    /// <summary>
    /// An option read as a whole number within a range; the fallback when it is absent, null
    /// (with <paramref name="problem"/> set) when it is not such a number.
    /// </summary>
    public int? Integer(string name, int fallback, int min, int max, out string? problem)
    {
        problem = null;
        var text = Option(name);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        problem = $"--{name} must be a whole number from {min} to {max}, not \"{text}\"";
        return null;
    }

    /// <summary>
    /// An option read as "on" or "off"; the fallback when it is absent, null (with
    /// <paramref name="problem"/> set) for any other value.
    /// </summary>
    public bool? OnOff(string name, bool fallback, out string? problem)
    {
        problem = null;
        switch (Option(name))
        {
            case null: return fallback;
            case "on": return true;
            case "off": return false;
            default:
                problem = $"--{name} must be on or off, not \"{Option(name)}\"";
                return null;
        }
    }

    /// <summary>The option names given that are not in <paramref name="allowed"/>.</summary>
    public IEnumerable<string> UnknownOptions(params string[] allowed)
    {
        var ok = new HashSet<string>(allowed, StringComparer.Ordinal) { "data-dir", "content", "config-dir" };
        return _options.Keys.Concat(_switches).Where(n => !ok.Contains(n)).Select(n => "--" + n);
    }
}
