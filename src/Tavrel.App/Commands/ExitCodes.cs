namespace Tavrel.App.Commands;

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    /// <summary>Done as asked.</summary>
    public const int Ok = 0;

    /// <summary>Something went wrong while running (no window, a check failed).</summary>
    public const int Failure = 1;

    /// <summary>The command line or an input file was unusable.</summary>
    public const int Usage = 2;
}
