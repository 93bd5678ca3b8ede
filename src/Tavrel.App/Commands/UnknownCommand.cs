namespace Tavrel.App.Commands;

/// <summary>A word that names no command: says so and points at the help.</summary>
public sealed class UnknownCommand(string word) : ICommand
{
    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        Console.Error.WriteLine($"tavrel: unknown command \"{word}\" (try --help)");
        return ExitCodes.Usage;
    }
}
