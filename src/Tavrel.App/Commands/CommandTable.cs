using Tavrel.App.Scenes;

namespace Tavrel.App.Commands;

/// <summary>
/// Which command a command line runs: the first argument that names an entry here (a word
/// such as <c>content</c>, or a switch such as <c>--smoke</c>), or else the window with the
/// chosen scene. Add a command with one line.
/// </summary>
public static class CommandTable
{
    /// <summary>The commands by the word or switch that selects them.</summary>
    public static readonly IReadOnlyDictionary<string, Func<SceneCatalog, ICommand>> Entries = new Dictionary<string, Func<SceneCatalog, ICommand>>(StringComparer.Ordinal)
    {
        ["--help"] = scenes => new HelpCommand(scenes),
        ["--version"] = _ => new VersionCommand(),
        ["--smoke"] = scenes => new SmokeCommand(scenes),
        ["preset"] = _ => new PresetCommand(),
        ["content"] = _ => new ContentCommand(),
        ["export"] = _ => new ExportCommand(),
    };

    /// <summary>The command a parsed command line asks for; the program's own scenes unless others are given.</summary>
    public static ICommand Find(CommandLine line, SceneCatalog? scenes = null)
    {
        scenes ??= SceneCatalog.Program;
        // The help and the version answer whatever else the line says; "help" counts as the first word.
        if (line.Tokens.Contains("--help") || line.Words.FirstOrDefault() == "help") return new HelpCommand(scenes);
        if (line.Tokens.Contains("--version")) return new VersionCommand();
        foreach (var token in line.Tokens)
            if (Entries.TryGetValue(token, out var make)) return make(scenes);
        if (line.Words.Count > 0) return new UnknownCommand(line.Words[0]);
        return new WindowCommand(scenes);
    }
}
