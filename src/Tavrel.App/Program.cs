namespace Tavrel.App;

/// <summary>The executable: reads the command line and runs the chosen mode.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        Console.WriteLine("Tavrel");
        return 0;
    }
}
