using Engine.Animation;
using Engine.Services;
using Tavrel.App.Commands;
using Tavrel.Content.Animation;

namespace Tavrel.App;

/// <summary>The executable: reads the command line and runs the chosen command.</summary>
public static class Program
{
    /// <summary>Entry point; the exit code is 0 on success, 1 on failure and 2 on bad usage.</summary>
    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args);
        if (line.Error != null)
        {
            Console.Error.WriteLine($"tavrel: {line.Error}");
            return ExitCodes.Usage;
        }
        // Templates name their state machine and its landing behaviour: both must be known
        // before the first pack loads.
        HumanoidController.Register();
        StateBehaviourRegistry.Register<JumpFallBehaviour>();
        AppPaths.SetDataDirectory(line.Option("data-dir"));
        AppPaths.SetContentDirectory(line.Option("content"));
        return CommandTable.Find(line).Run(line);
    }
}
