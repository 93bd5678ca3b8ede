using Engine.Animation;
using Engine.Services;
using Tavrel.App.Commands;
using Tavrel.App.Scenes;
using Tavrel.Content.Animation;

namespace Tavrel.App;

/// <summary>The executable: reads the command line and runs the chosen command.</summary>
public static class Program
{
    /// <summary>Entry point; the exit code is 0 on success, 1 on failure and 2 on bad input.</summary>
    public static int Main(string[] args) => Run(args, SceneCatalog.Program);

    /// <summary>Runs a command line with the scenes of <paramref name="scenes"/> selectable by <c>--scene</c>.</summary>
    public static int Run(string[] args, SceneCatalog scenes)
    {
        var line = CommandLine.Parse(args);
        if (line.Error != null)
        {
            Console.Error.WriteLine($"tavrel: {line.Error} (try --help)");
            return ExitCodes.Usage;
        }
        if ((FolderProblem(line, "data-dir") ?? FolderProblem(line, "content") ?? FolderProblem(line, "config-dir")) is { } problem)
        {
            Console.Error.WriteLine($"tavrel: {problem}");
            return ExitCodes.Usage;
        }
        // Templates name their state machine and its landing behaviour: both must be known
        // before the first pack loads.
        HumanoidController.Register();
        StateBehaviourRegistry.Register<JumpFallBehaviour>();
        AppPaths.SetDataDirectory(line.Option("data-dir"));
        AppPaths.SetContentDirectory(line.Option("content"));
        AppPaths.SetConfigDirectory(line.Option("config-dir"));
        return CommandTable.Find(line, scenes).Run(line);
    }

    // Why a folder option cannot be used (empty, or not a path this system accepts), or null.
    private static string? FolderProblem(CommandLine line, string name)
    {
        var value = line.Option(name);
        if (value == null) return null;
        if (string.IsNullOrWhiteSpace(value)) return $"--{name} needs a folder, not an empty value";
        try
        {
            Path.GetFullPath(value);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--{name} \"{value}\" is not a usable folder: {e.Message}";
        }
    }
}
