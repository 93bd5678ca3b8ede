namespace Tavrel.App.Commands;

/// <summary>
/// Which command a command line runs: the first argument that names an entry here (a word
/// such as <c>content</c>, or a switch such as <c>--smoke</c>), or else the window with the
/// chosen scene. Add a command with one line.
/// </summary>
public static class CommandTable
{
    /// <summary>The commands by the word or switch that selects them.</summary>
    public static readonly IReadOnlyDictionary<string, Func<ICommand>> Entries = new Dictionary<string, Func<ICommand>>(StringComparer.Ordinal)
    {
        ["--smoke"] = () => new SmokeCommand(),
        ["--help"] = () => new HelpCommand(),
        ["preset"] = () => new PresetCommand(),
        ["content"] = () => new ContentCommand(),
    };

    /// <summary>The command a parsed command line asks for.</summary>
    public static ICommand Find(CommandLine line)
    {
        foreach (var token in line.Tokens)
            if (Entries.TryGetValue(token, out var make)) return make();
        if (line.Words.Count > 0) return new UnknownCommand(line.Words[0]);
        return new WindowCommand();
    }
}
