namespace Tavrel.App.Commands;

/// <summary>Prints the program's name and version.</summary>
public sealed class VersionCommand : ICommand
{
    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        Console.WriteLine($"tavrel {AppVersion.Text}");
        return ExitCodes.Ok;
    }
}
