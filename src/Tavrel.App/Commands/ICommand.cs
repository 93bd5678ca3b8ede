namespace Tavrel.App.Commands;

/// <summary>One thing the program can be asked to do from the command line.</summary>
public interface ICommand
{
    /// <summary>Runs the command; returns the exit code (see <see cref="ExitCodes"/>).</summary>
    int Run(CommandLine line);
}
