using System.Diagnostics;
using Tavrel.Fixtures;

namespace Tavrel.App.Tests.Window;

/// <summary>Runs the real program in a child process, as a user or a script would.</summary>
internal static class AppProcess
{
    /// <summary>
    /// Why window tests cannot run here, or null when they can: with Xvfb installed every run
    /// gets a screen of its own; without it the runs need the screen DISPLAY names.
    /// </summary>
    public static string? NoDisplayReason =>
        Tools.Find("Xvfb") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY and no Xvfb: run the tests under xvfb-run, or install Xvfb, to include the window tests"
            : null;

    /// <summary>
    /// Runs the program with arguments; kills it after the timeout. Where Xvfb exists the
    /// program gets a virtual screen of its own (started here, ended when the program has
    /// ended), so no other window takes its focus and no other server's start or cleanup
    /// decides the result: the exit code is the program's own.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) Run(TimeSpan timeout, params string[] args)
        => RunProgram(Program, timeout, args);

    /// <summary>The program's file name, beside the tests.</summary>
    public const string Program = "Tavrel.App.dll";

    /// <summary>Runs another program beside the tests (a dll file name) as <see cref="Run"/> does.</summary>
    public static (int ExitCode, string Output, string Errors) RunProgram(string program, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (Tools.Find("Xvfb") == null) return RunToEnd(start, timeout, args);
        using var screen = VirtualScreen.Start();
        start.Environment["DISPLAY"] = screen.Display;
        return RunToEnd(start, timeout, args);
    }

    private static (int ExitCode, string Output, string Errors) RunToEnd(ProcessStartInfo start, TimeSpan timeout, string[] args)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tavrel.App {string.Join(' ', args)} did not finish within {timeout}");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
