namespace Tavrel.VisualTests;

/// <summary>
/// Opens the visual test scenes in a window, with the program's own command line: every
/// option of the program works, and <c>--scene</c> offers these scenes beside the program's.
/// <c>--smoke --scene NAME</c> runs a scene's checks and exits 1 when one fails.
/// </summary>
public static class Program
{
    /// <summary>Entry point; exit codes as the program's.</summary>
    public static int Main(string[] args) => Tavrel.App.Program.Run(args, VisualScenes.Catalog);
}
